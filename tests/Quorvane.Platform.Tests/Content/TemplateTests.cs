/*
 * Checks how templates become trees of scene objects: placement and overrides on instances,
 * variants of variants, references between objects, and the problems reported for bad content.
 * Each test writes JSON into a ContentFolder, loads through the folder's service and calls
 * Construct, mostly without a running engine or any hooks. Load can return null, as for a template
 * that contains itself, while a bad asset reference shows up only in Problems once Construct has
 * run.
 */
using Quorvane.Platform.Content;

namespace Quorvane.Platform.Tests.Content;

public class TemplateTests
{
    /// <summary>
    /// Two objects carry a Mover, the root with speed 1 and Mesh with speed 2, so a test can tell
    /// which one an override or reference reached. Linker's paths start below the template root:
    /// 'Body/Mesh' does not name Enemy itself. The same path fills both target, with the object,
    /// and mover, with the component on it.
    /// </summary>
    const string Enemy = """
        { 'type': 'Template', 'root': {
            'name': 'Enemy', 'tag': 'Enemy', 'position': [1, 0, 0],
            'components': [ { 'type': 'Mover', 'speed': 1, 'hp': 10, 'weights': [1, 2] }, { 'type': 'Linker', 'target': 'Body/Mesh', 'mover': 'Body/Mesh' } ],
            'children': [ { 'name': 'Body', 'children': [ { 'name': 'Mesh', 'components': [ { 'type': 'Mover', 'speed': 2 } ] } ] } ]
        } }
        """;

    static ContentFolder Folder() => new ContentFolder().Write("Templates/Enemy.json", Enemy);

    [Fact]
    public void An_instance_takes_its_template_with_placement_name_and_overrides_on_top()
    {
        // An override key is either a component type on the instance's root, as 'Mover', or a path
        // below that root, a colon and the type, as 'Body/Mesh:Mover'. The second instance sets
        // nothing, which shows that the first one's values do not reach the shared template.
        using var folder = Folder().Write("Templates/Level.json", """
            { 'type': 'Template', 'root': { 'name': 'Level', 'children': [
                { 'template': 'Templates/Enemy', 'name': 'Enemy A', 'position': [3, 0, 5], 'active': false,
                  'override': { 'Mover': { 'hp': 40 }, 'Body/Mesh:Mover': { 'speed': 7, 'label': 'mesh' } },
                  'children': [ { 'name': 'Hat' } ] },
                { 'template': 'Templates/Enemy' }
            ] } }
            """);
        var service = folder.Service();

        var level = service.Load<Template>("Templates/Level")!.Construct();

        var a = level.Children[0];
        Assert.Equal(("Enemy A", "Enemy", false), (a.Name, a.Tag, a.ActiveSelf));
        Assert.Equal(new Vec3(3, 0, 5), a.LocalPosition);
        // Overrides work field by field: hp becomes 40 while speed, which the override leaves out,
        // keeps the template's 1.
        Assert.Equal((1f, 40), (a.GetComponent<Mover>()!.speed, a.GetComponent<Mover>()!.hp));
        var mesh = a.Children[0].Children[0];
        Assert.Equal((7f, "mesh"), (mesh.GetComponent<Mover>()!.speed, mesh.GetComponent<Mover>()!.label));
        // Children given on the instance are added after the template's own and do not replace
        // them.
        Assert.Equal(["Body", "Hat"], a.Children.Select(c => c.Name));
        // The second instance keeps the template's own values.
        var b = level.Children[1];
        Assert.Equal(("Enemy", true, 10), (b.Name, b.ActiveSelf, b.GetComponent<Mover>()!.hp));
        Assert.Equal(new Vec3(1, 0, 0), b.LocalPosition);
        Assert.Equal(2f, b.Children[0].Children[0].GetComponent<Mover>()!.speed);
        Assert.Empty(service.Problems);
    }

    [Fact]
    public void A_variant_overrides_a_template_and_an_instance_of_the_variant_overrides_again()
    {
        // The layers apply from the inside out: Enemy gives speed 1 and hp 10, Elite makes them 3
        // and 100, and Arena then changes only hp, to 150. The name stays Elite because Arena
        // gives none.
        using var folder = Folder()
            .Write("Templates/Elite.json", "{'type':'Template','root':{'template':'Templates/Enemy','name':'Elite','override':{'Mover':{'hp':100,'speed':3}}}}")
            .Write("Templates/Arena.json", "{'type':'Template','root':{'name':'Arena','children':[{'template':'Templates/Elite','override':{'Mover':{'hp':150}}}]}}");
        var service = folder.Service();

        var elite = service.Load<Template>("Templates/Arena")!.Construct().Children[0];

        Assert.Equal("Elite", elite.Name);
        Assert.Equal((3f, 150), (elite.GetComponent<Mover>()!.speed, elite.GetComponent<Mover>()!.hp));
        // Elite is built on its own after Arena, so an hp of 100 shows that Arena's 150 was
        // applied to its instance and not to the variant.
        Assert.Equal(100, service.Load<Template>("Templates/Elite")!.Construct().GetComponent<Mover>()!.hp);
    }

    [Fact]
    public void References_reach_objects_and_components_of_the_same_construction()
    {
        // In a scene a path begins with the name of a root object, so the instance is reached by
        // its new name, 'Enemy A'. Director also lists itself, so an object has to be findable
        // while its own components are being filled in.
        using var folder = Folder().Write("Scenes/Main.json", """
            { 'type': 'Scene', 'objects': [
                { 'name': 'Hero', 'children': [ { 'name': 'Rig', 'children': [ { 'name': 'Hips', 'components': [ { 'type': 'Mover' } ] } ] } ] },
                { 'template': 'Templates/Enemy', 'name': 'Enemy A' },
                { 'name': 'Director', 'components': [ { 'type': 'Linker',
                    'target': 'Hero/Rig', 'mover': 'Enemy A/Body/Mesh', 'list': [ 'Hero', 'Enemy A', 'Director' ] } ] }
            ] }
            """);
        var roots = new List<SceneObject>();

        // Construct adds the roots to the caller's list in the order of the scene's objects, which
        // the indexes below rely on.
        folder.Service().Load<SceneAsset>("Scenes/Main")!.Construct(roots);

        var (hero, enemy, director) = (roots[0], roots[1], roots[2]);
        var linker = director.GetComponent<Linker>()!;
        Assert.Same(hero.Children[0], linker.target);
        Assert.Same(enemy.Children[0].Children[0].GetComponent<Mover>(), linker.mover);
        Assert.Equal([hero, enemy, director], linker.list);
        // The template's own references, inside the instance.
        Assert.Same(enemy.Children[0].Children[0], enemy.GetComponent<Linker>()!.target);
    }

    [Fact]
    public void Each_construction_is_a_fresh_detached_tree_whose_references_stay_inside_it()
    {
        using var folder = Folder();
        var template = folder.Service().Load<Template>("Templates/Enemy")!;

        var one = template.Construct();
        var two = template.Construct();

        Assert.NotSame(one, two);
        Assert.Null(one.Parent);
        Assert.False(one.IsLive);
        Assert.Same(one.Children[0].Children[0], one.GetComponent<Linker>()!.target);
        Assert.Same(two.Children[0].Children[0], two.GetComponent<Linker>()!.target);
        Assert.Same(two.Children[0].Children[0].GetComponent<Mover>(), two.GetComponent<Linker>()!.mover);
        // Arrays are copies, not shared between constructions.
        one.GetComponent<Mover>()!.weights[0] = 99;
        one.GetComponent<Mover>()!.hp = 1;
        Assert.Equal([1f, 2f], two.GetComponent<Mover>()!.weights);
        // A third construction still has hp 10, so changing an instance does not write back to the
        // template.
        Assert.Equal(10, template.Construct().GetComponent<Mover>()!.hp);
    }

    /// <summary>
    /// The chain starts at the path asked for and ends where it comes round again. The first case
    /// is a direct loop through a child; in the second, C's root is itself an instance of B, so
    /// loops through a root are covered too.
    /// </summary>
    [Theory]
    [InlineData("Templates/A", "Templates/A -> Templates/A")]
    [InlineData("Templates/B", "Templates/B -> Templates/C -> Templates/B")]
    public void A_template_that_contains_itself_is_reported_not_followed(string path, string chain)
    {
        using var folder = new ContentFolder()
            .Write("Templates/A.json", "{'type':'Template','root':{'name':'A','children':[{'template':'Templates/A'}]}}")
            .Write("Templates/B.json", "{'type':'Template','root':{'name':'B','children':[{'template':'Templates/C'}]}}")
            .Write("Templates/C.json", "{'type':'Template','root':{'template':'Templates/B'}}");
        var service = folder.Service();

        Assert.Null(service.Load<Template>(path));

        Assert.Contains(service.Problems, p => p.Message.Contains("instance of itself") && p.Message.Contains(chain));
    }

    /// <summary>
    /// A template named in a field is a reference to the asset, not a nested instance, so it makes
    /// no loop. The field receives the same object that Load returned.
    /// </summary>
    [Fact]
    public void A_template_may_name_itself_in_a_field_to_spawn_more_of_itself()
    {
        using var folder = new ContentFolder()
            .Write("Templates/Spark.json", "{'type':'Template','root':{'components':[{'type':'Linker','spawn':'Templates/Spark'}]}}");
        var service = folder.Service();
        var spark = service.Load<Template>("Templates/Spark")!;

        Assert.Same(spark, spark.Construct().GetComponent<Linker>()!.spawn);
        Assert.Empty(service.Problems);
    }

    [Fact]
    public void A_dangling_asset_reference_is_reported_when_first_built_and_leaves_the_field_empty()
    {
        using var folder = new ContentFolder()
            .Write("Templates/T.json", "{'type':'Template','root':{'components':[{'type':'Linker','spawn':'Templates/Gone','settings':'Templates/T'}]}}");
        var service = folder.Service();
        var template = service.Load<Template>("Templates/T")!;

        // Loading succeeds because asset references are looked up only on construction. The first
        // names a missing asset; the second names one that exists but is a Template where the
        // field wants TestSettings. Both fields stay null.
        var linker = template.Construct().GetComponent<Linker>()!;
        // A second construction meets the same two bad references, yet the list below still holds
        // two problems, so each is reported once.
        template.Construct();

        Assert.Null(linker.spawn);
        Assert.Null(linker.settings);
        Assert.Equal(
            ["Templates/T.json:1: T: there is no asset at 'Templates/Gone' (looked for content/Templates/Gone.json) ($.root.components[0].spawn)",
             "Templates/T.json:1: T: 'Templates/T' is a template, not a TestSettings ($.root.components[0].settings)"],
            service.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void A_component_can_start_disabled()
    {
        using var folder = new ContentFolder().Write("Templates/T.json", "{'type':'Template','root':{'components':[{'type':'Mover','enabled':false}]}}");

        var root = folder.Service().Load<Template>("Templates/T")!.Construct();

        Assert.False(root.GetComponent<Mover>()!.Enabled);
    }
}
