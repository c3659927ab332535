/*
 * Checks how loaded content follows changes on disk. Forget takes the paths of changed files and
 * drops the cached assets built from them, so that the next load reads them again; what it returns
 * names the dropped assets, gives the problems met since and can restore the old ones. The tests
 * load first, then change a file, call Forget and load again, comparing instances to tell a kept
 * asset from a new one.
 */
using Quorvane.Platform.Content;

namespace Quorvane.Platform.Tests.Content;

/// <summary>Dropping changed files and what is built from them, and putting them back when the new ones are broken.</summary>
public class ContentReloadTests
{
    /// <summary>
    /// Forms a chain: Settings/Levels refers to both levels, Level1 includes Brute, and Brute's
    /// renderer uses Red. Level2 depends on none of these and serves as the one that must stay
    /// untouched.
    /// </summary>
    internal static ContentFolder Game() => new ContentFolder()
        .Write("Materials/Red.json", "{'type':'Material','color':[1,0,0]}")
        .Write("Templates/Brute.json", "{'type':'Template','root':{'name':'Brute','components':[{'type':'Mover','speed':2},{'type':'MeshRenderer','material':'Materials/Red'}]}}")
        .Write("Levels/Level1.json", "{'type':'Template','root':{'name':'L1','children':[{'template':'Templates/Brute'}]}}")
        .Write("Levels/Level2.json", "{'type':'Template','root':{'name':'L2'}}")
        .Write("Settings/Levels.json", "{'type':'TestSettings','levels':['Levels/Level1','Levels/Level2']}");

    /// <summary>
    /// Loads and builds Level1 anew on each call, so the speed shows which version of Brute the
    /// service holds at that moment. It throws if Level1 cannot be loaded.
    /// </summary>
    internal static float Speed(JsonAssetService s) => s.Load<Template>("Levels/Level1")!.Construct().GetComponentInChildren<Mover>()!.speed;

    [Fact]
    public void A_changed_file_is_read_afresh_with_everything_built_from_it_and_nothing_else()
    {
        using var folder = Game();
        var service = folder.Service();
        var list = service.Load<TestSettings>("Settings/Levels")!;
        var level2 = service.Load<Template>("Levels/Level2");
        Assert.Equal(2f, Speed(service));

        folder.Write("Templates/Brute.json", "{'type':'Template','root':{'name':'Brute','components':[{'type':'Mover','speed':5},{'type':'MeshRenderer','material':'Materials/Red'}]}}");
        // Forget takes a file path with its extension, while Dropped lists content paths without
        // it.
        var reload = service.Forget(["Templates/Brute.json"]);

        // The drop travels upwards: Brute, then Level1 that includes it, then the settings that
        // refer to Level1. Red, which Brute merely uses, stays, and so does Level2.
        Assert.Equal(["Levels/Level1", "Settings/Levels", "Templates/Brute"], reload.Dropped);
        Assert.Equal(5f, Speed(service));
        Assert.NotSame(list, service.Load<TestSettings>("Settings/Levels"));
        Assert.Same(level2, service.Load<Template>("Levels/Level2"));
        Assert.Empty(reload.Problems);
    }

    [Fact]
    public void A_material_refered_to_when_a_template_is_built_takes_the_template_with_it_and_so_what_includes_it()
    {
        using var folder = Game();
        var service = folder.Service();
        // Building is needed here, because it is what follows the reference from Brute's renderer
        // to the material and makes the link known.
        service.Load<Template>("Levels/Level1")!.Construct();

        var reload = service.Forget(["Materials/Red.json"]);

        // The settings are filtered out, so the test leaves open whether they are listed; it never
        // loads them itself.
        Assert.Equal(["Levels/Level1", "Materials/Red", "Templates/Brute"], reload.Dropped.Where(p => p != "Settings/Levels"));
        Assert.True(service.Includes("Levels/Level1", ["Templates/Brute"]));
        // Includes follows templates held inside templates, not references to other assets, so Red
        // does not count even though forgetting it dropped Level1.
        Assert.False(service.Includes("Levels/Level1", ["Materials/Red"]));
        Assert.False(service.Includes("Levels/Level2", ["Templates/Brute"]));
    }

    [Fact]
    public void A_broken_change_can_be_put_back_and_the_content_is_as_it_was_last_good()
    {
        using var folder = Game();
        var service = folder.Service();
        var level1 = service.Load<Template>("Levels/Level1")!;

        folder.Write("Templates/Brute.json", "{'type':'Template','root':{'name':'Brute','components':[{'type':'Mover','speed':'fast'}]}}");
        var reload = service.Forget(["Templates/Brute.json"]);
        // This load comes before the look at reload.Problems, so that the broken file has been
        // read by then.
        Assert.Null(service.Load<Template>("Levels/Level1"));
        Assert.Contains(ContentProblem.Shown(reload.Problems), p => p.File == "Templates/Brute.json" && p.JsonPath == "$.root.components[0].speed");

        reload.Restore();

        // The file on disk still says 'fast', so getting the same instance shows that Restore puts
        // the old objects back without reading anything.
        Assert.Same(level1, service.Load<Template>("Levels/Level1"));
        Assert.Equal(2f, Speed(service));
        // Fixed again, it is read afresh once more.
        folder.Write("Templates/Brute.json", "{'type':'Template','root':{'name':'Brute','components':[{'type':'Mover','speed':7}]}}");
        service.Forget(["Templates/Brute.json"]);
        Assert.Equal(7f, Speed(service));
    }

    [Fact]
    public void A_file_that_appears_takes_the_files_that_missed_it_and_a_folder_stands_for_its_files()
    {
        using var folder = new ContentFolder().Write("Levels/Level1.json", "{'type':'Template','root':{'name':'L1','children':[{'template':'Templates/New/Brute'}]}}");
        var service = folder.Service();
        Assert.Null(service.Load<Template>("Levels/Level1"));

        folder.Write("Templates/New/Brute.json", "{'type':'Template','root':{'name':'Brute'}}");
        // Level1 failed to load, yet it is dropped when Brute appears: the service keeps track of
        // paths that were looked for and not found.
        Assert.Contains("Levels/Level1", service.Forget(["Templates/New/Brute.json"]).Dropped);
        Assert.NotNull(service.Load<Template>("Levels/Level1"));

        // Naming the folder reaches the Brute file below it. The folder's own path is filtered
        // out, so it may or may not be listed.
        Assert.Equal(["Levels/Level1", "Templates/New/Brute"], service.Forget(["Templates/New"]).Dropped.Where(p => p != "Templates/New"));
    }
}
