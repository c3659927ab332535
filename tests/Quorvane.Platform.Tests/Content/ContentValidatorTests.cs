/*
 * Checks the validation of a whole content folder in one call. CheckAll is given the root and the
 * assemblies that define the asset and component types, and returns the problems it finds; one
 * test expects an exact list, the other an empty one.
 */
using Quorvane.Platform.Content;

namespace Quorvane.Platform.Tests.Content;

public class ContentValidatorTests
{
    [Fact]
    public void Checking_a_folder_loads_every_file_and_builds_every_template_and_scene_and_shows_each_problem_once()
    {
        // Each broken file is also reached through Main, the template as an instance and the
        // settings by reference, so a problem could easily be counted twice.
        using var folder = new ContentFolder()
            .Write("Settings/Good.json", "{'type':'TestSettings','level':1}")
            .Write("Settings/Bad.json", "{'type':'TestSettings','level':true}")
            // Only building the template follows its asset reference.
            .Write("Templates/Dangling.json", "{'type':'Template','root':{'components':[{'type':'Linker','spawn':'Templates/Gone'}]}}")
            .Write("Scenes/Main.json", "{'type':'Scene','objects':[{'template':'Templates/Dangling'},{'components':[{'type':'Linker','settings':'Settings/Bad'}]}]}")
            .Write("Interface/notes.txt", "not content");

        // The test assembly is passed because types such as Linker and TestSettings are defined
        // there. The text file in Interface must add no problem.
        var problems = ContentValidator.CheckAll(folder.Root, [typeof(ContentValidatorTests).Assembly]);

        // The scene's reference to the broken settings is not a problem of its own: the settings' is shown, once.
        Assert.Equal(
            ["Settings/Bad.json:1: $.level: expected a whole number, got true",
             "Templates/Dangling.json:1: Dangling: there is no asset at 'Templates/Gone' (looked for content/Templates/Gone.json) ($.root.components[0].spawn)"],
            problems.Select(p => p.ToString()).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_clean_folder_has_no_problems()
    {
        // Hero names itself as its spawn. That is a reference and not a template held inside
        // itself, so it counts as neither a cycle nor a fault.
        using var folder = new ContentFolder()
            .Write("Templates/Hero.json", "{'type':'Template','root':{'name':'Hero','components':[{'type':'Linker','target':'.','spawn':'Templates/Hero'}]}}")
            .Write("Scenes/Main.json", "{'type':'Scene','objects':[{'template':'Templates/Hero'}]}");

        Assert.Empty(ContentValidator.CheckAll(folder.Root, [typeof(ContentValidatorTests).Assembly]));
    }
}
