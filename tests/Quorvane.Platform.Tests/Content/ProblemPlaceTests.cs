/*
 * Checks how a problem is located and how often it is shown. Line numbers and object names are
 * compared with small fixtures whose lines can be counted by hand. Where one broken file spoils
 * others, service.Problems also holds follow-on entries for the files that depend on it, and
 * ContentProblem.Shown reduces the list to the problems behind them. The last tests cover the
 * limit on nesting and the checks made on animation files as they load.
 */
using Quorvane.Platform.Animation;
using Quorvane.Platform.Content;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Tests.Content;

/// <summary>Where a problem is said to be: the file's line, the object by its names, once, and how deep files
/// may hold one another.</summary>
public class ProblemPlaceTests
{
    // A level of a few lines, so that each problem's line is easy to tell.
    const string Level = """
        // A small level.
        {
          'type': 'Template',
          'root': {
            'name': 'Level 9',
            'children': [
              { 'name': 'Platform 1' },
              {
                'name': 'Platform 2',
                'children': [
                  {
                    'name': 'Encounter',
                    'children': [
                      { 'name': 'Jump', 'components': [ { 'type': 'Linker', 'target': 'Platform 5/Landing' } ] }
                    ]
                  },
                  { 'template': 'Templates/Brute', 'name': 'Brute 1', 'override': { 'Mover': { 'speed': 'fast' } } }
                ]
              }
            ]
          }
        }
        """;

    /// <summary>
    /// The Mover on the root gives Level's override something to apply to. Body's 'spawn' names an
    /// asset that does not exist, which loading alone does not report.
    /// </summary>
    const string Brute = "{'type':'Template','root':{'name':'Brute','components':[{'type':'Mover'}],'children':[{'name':'Body','components':[{'type':'Linker','spawn':'Templates/Gone'}]}]}}";

    [Fact]
    public void A_problem_names_the_line_and_the_object_by_its_names_as_well_as_the_JSON_path()
    {
        using var folder = new ContentFolder().Write("Levels/Level9.json", Level).Write("Templates/Brute.json", Brute);
        var service = folder.Service();

        Assert.Null(service.Load<Template>("Levels/Level9"));

        var shown = service.Problems.Select(p => p.ToString()).ToList();
        Assert.Contains("Levels/Level9.json:14: Level9 › Platform 2/Encounter/Jump: no object at 'Platform 5/Landing': 'Level 9' has no object named 'Platform 5' "
            + "($.root.children[1].children[0].children[0].components[0].target)", shown);
        // The instance is called by the name it is given here, 'Brute 1', not by its template's,
        // and the fault belongs to the level that holds the override.
        Assert.Contains("Levels/Level9.json:17: Level9 › Platform 2/Brute 1: expected a number, got the string \"fast\" "
            + "($.root.children[1].children[1].override.Mover.speed)", shown);
    }

    [Fact]
    public void Malformed_JSON_and_problems_of_a_data_asset_name_their_line()
    {
        using var folder = new ContentFolder()
            .Write("Settings/A.json", "{\n  'type': 'TestSettings',\n\n  'level': 'x'\n}")
            .Write("Settings/B.json", "{\n  'type': 'TestSettings',\n  'level': 1,,\n}");
        var service = folder.Service();

        service.LoadAny("Settings/A");
        service.LoadAny("Settings/B");

        var a = Assert.Single(service.ProblemsOf("Settings/A"));
        Assert.Equal(("$.level", 4), (a.JsonPath, a.Line));
        var b = Assert.Single(service.ProblemsOf("Settings/B"));
        Assert.Equal(3, b.Line);
        // Malformed text has no usable key to point at, so the path is "$" and the line number is
        // what guides the reader.
        Assert.StartsWith("Settings/B.json:3: $: malformed JSON at line 3", b.ToString());
    }

    [Fact]
    public void A_broken_file_is_shown_once_not_again_by_every_file_that_includes_or_refers_to_it()
    {
        // The replaced text occurs once in Brute, on the root, so the one fault added is its
        // speed; Body's component is a Linker and stays as it was.
        using var folder = new ContentFolder()
            .Write("Templates/Brute.json", Brute.Replace("'components':[{'type':'Mover'}]", "'components':[{'type':'Mover','speed':true}]"))
            .Write("Levels/Level1.json", "{'type':'Template','root':{'name':'L1','children':[{'template':'Templates/Brute'}]}}")
            .Write("Levels/Level2.json", "{'type':'Template','root':{'name':'L2','children':[{'template':'Templates/Brute'}]}}")
            .Write("Settings/Levels.json", "{'type':'TestSettings','levels':['Levels/Level1','Levels/Level2']}")
            .Write("Scenes/Main.json", "{'type':'Scene','objects':[{'name':'Loader','components':[{'type':'Linker','settings':'Settings/Levels'}]}]}");
        var log = new LogService();
        var errors = new MemoryLogSink();
        log.AddSink(errors);
        var service = folder.Service(log);

        // The scene itself loads, since its reference to the settings is followed only when it is
        // built. Building then pulls in the settings, both levels and Brute, so this step has to
        // come before the checks below.
        service.Load<SceneAsset>("Scenes/Main")!.Construct(new List<SceneObject>());

        // Everything that includes or refers to the broken template is unusable, and says so only as a follow-on.
        Assert.Null(service.Load<Template>("Levels/Level1"));
        Assert.Null(service.Load<TestSettings>("Settings/Levels"));
        var shown = ContentProblem.Shown(service.Problems);
        var problem = Assert.Single(shown);
        Assert.Equal(("Templates/Brute.json", "$.root.components[0].speed"), (problem.File, problem.JsonPath));
        // The log gets the one underlying problem and no lines for the levels or settings that
        // fail because of it.
        Assert.Equal([problem.ToString()], errors.At(LogLevel.Error).ToArray());
        // The follow-on entries are still kept in service.Problems, and the causes of the one for
        // the settings lead back through the levels to the same fault in Brute.
        Assert.Contains(service.Problems, p => p.IsFollowOn && p.File == "Settings/Levels.json" && ContentProblem.Shown(p.Causes!).Contains(problem));
    }

    [Fact]
    public void A_broken_scene_lists_the_problems_behind_it_not_its_references_to_them()
    {
        using var folder = new ContentFolder()
            .Write("Templates/Brute.json", "{'type':'Template','root':{'components':[{'type':'Nope'}]}}")
            .Write("Scenes/Main.json", "{'type':'Scene','objects':[{'template':'Templates/Brute'}]}");
        using var run = new global::Quorvane.Platform.Headless.HeadlessRunner(assets: folder.Service());

        var e = Assert.Throws<ContentException>(() => run.LoadScene("Scenes/Main"));

        // Main.json does not appear among the problems, although its instance is what failed. The
        // template's root has no name, so 'Brute' comes from the file.
        Assert.Equal("The scene 'Scenes/Main' cannot be loaded:\n  Templates/Brute.json:1: Brute: unknown component type 'Nope' ($.root.components[0].type)", e.Message);
    }

    [Fact]
    public void A_chain_of_templates_deeper_than_the_limit_is_reported_at_the_instance_that_goes_too_deep_and_never_overflows()
    {
        // Three thousand templates, each holding the next: no cycle, just too deep to follow.
        using var folder = new ContentFolder();
        const int chain = 3000;
        for (int i = 0; i < chain; i++)
        {
            // Templates T0 to T2998 each hold the next one and T2999 holds none. For i = 0 this
            // adds a child with the template 'Templates/T1'.
            var child = i + 1 < chain ? $",'children':[{{'template':'Templates/T{i + 1}'}}]" : "";
            folder.Write($"Templates/T{i}.json", $"{{'type':'Template','root':{{'name':'N{i}'{child}}}}}");
        }
        // Settings referring to one another, too deep as well.
        const int settings = 100;
        for (int i = 0; i < settings; i++)
            folder.Write($"Settings/S{i}.json", i + 1 < settings ? $"{{'type':'TestSettings','next':'Settings/S{i + 1}'}}" : "{'type':'TestSettings'}");
        var service = folder.Service();

        Assert.Null(service.Load<Template>("Templates/T0"));
        Assert.Null(service.Load<TestSettings>("Settings/S0"));

        var shown = ContentProblem.Shown(service.Problems);
        // One problem for each chain: the files above the one that goes too deep also fail, but
        // only as follow-ons.
        Assert.Equal(2, shown.Count);
        // The count starts at 0, so with a limit of 10, say, T0 to T9 would be followed and T9
        // blamed for asking for T10. The last check starts at 3000 minus the limit, which leaves
        // exactly as many templates as are allowed, and uses a new service that has no failures in
        // its cache.
        var deep = JsonAssetService.MaxNesting - 1;
        Assert.Equal(($"Templates/T{deep}.json", "$.root.children[0].template"), (shown[0].File, shown[0].JsonPath));
        Assert.Contains($"at most {JsonAssetService.MaxNesting} deep", shown[0].Message);
        Assert.Equal(($"Settings/S{deep}.json", "$.next"), (shown[1].File, shown[1].JsonPath));
        // Chains within the limit load.
        Assert.NotNull(folder.Service().Load<Template>($"Templates/T{chain - JsonAssetService.MaxNesting}"));
    }

    [Fact]
    public void Clips_and_controllers_are_checked_as_they_load_not_when_first_played()
    {
        using var folder = new ContentFolder()
            .Write("Animation/Bad.json", """
                { 'type': 'AnimationClip', 'curves': [ { 'bone': 'Arm', 'channel': 'Rotation',
                  'keys': [ { 'time': 0.5, 'value': [0, 0, 0] },
                            { 'time': 0.2, 'value': [0, 90, 0] } ] } ] }
                """)
            .Write("Animation/Walk.json", "{'type':'AnimatorController','states':[{'name':'Walk'}],'transitions':[{'from':'Walk','to':'Run','hasExitTime':true}]}");
        var service = folder.Service();

        // Loading alone must fail here; nothing is played or built.
        Assert.Null(service.Load<AnimationClip>("Animation/Bad"));
        Assert.Null(service.Load<AnimatorController>("Animation/Walk"));

        var clip = Assert.Single(service.ProblemsOf("Animation/Bad"));
        Assert.Equal(("$.curves[0].keys[1].time", 3), (clip.JsonPath, clip.Line));
        Assert.Contains("keys must be in time order", clip.Message);
        var controller = Assert.Single(service.ProblemsOf("Animation/Walk"));
        // Walk is the only state defined, so the transition's 'from' is found and its 'to' is not.
        Assert.Equal("$.transitions[0].to", controller.JsonPath);
        Assert.Contains("no state named 'Run'", controller.Message);
    }
}
