/*
 * Loads scenes from JSON in a content folder made for each test and checks what the engine holds
 * afterwards. The folder's service goes into a HeadlessRunner, which loads by path without the
 * .json extension. The runner is declared after the folder, so it is disposed first.
 */
using Quorvane.Platform.Content;
using Quorvane.Platform.Headless;

namespace Quorvane.Platform.Tests.Content;

public class SceneLoadTests
{
    [Fact]
    public void A_scene_loads_through_the_runner_and_runs_every_OnCreate_before_any_OnBegin()
    {
        using var folder = new ContentFolder()
            .Write("Templates/Level.json", "{'type':'Template','root':{'name':'Level','components':[{'type':'LoadHookRecorder'}],'children':[{'name':'Enemy','components':[{'type':'LoadHookRecorder'}]}]}}")
            .Write("Templates/Effect.json", "{'type':'Template','root':{'name':'Effect','components':[{'type':'LoadHookRecorder'}]}}")
            .Write("Scenes/Main.json", """
                { 'type': 'Scene', 'objects': [
                    { 'name': 'Start', 'components': [ { 'type': 'LoadHookRecorder' } ] },
                    { 'name': 'Loader', 'components': [ { 'type': 'LoadHookRecorder', 'spawnOnCreate': 'Templates/Level' } ] },
                    { 'template': 'Templates/Effect', 'name': 'Sparks' },
                    { 'name': 'Hidden', 'active': false, 'components': [ { 'type': 'LoadHookRecorder' } ] }
                ] }
                """);
        using var run = new HeadlessRunner(assets: folder.Service());

        run.LoadScene("Scenes/Main");
        run.Step();

        var log = LoadHookRecorder.For(run.Engine);
        // Loader's OnCreate logs itself and then instantiates Level, so Level and its child Enemy
        // are created before the scene reaches Sparks.
        Assert.Equal(["create Start", "create Loader", "create Level", "create Enemy", "create Sparks"], log.Take(5));
        // Sorting leaves the order among the begins open and fixes only that they follow all five
        // creates. Ten entries in all also leave none for Hidden, which is inactive.
        Assert.Equal(["begin Enemy", "begin Level", "begin Loader", "begin Sparks", "begin Start"], log.Skip(5).Order(StringComparer.Ordinal));
        Assert.Equal("Scenes/Main", run.Engine.Scene.ActiveSceneName);
        Assert.Equal(0, run.Engine.HookErrors);
    }

    [Fact]
    public void Reloading_a_scene_builds_it_afresh()
    {
        using var folder = new ContentFolder().Write("Scenes/Main.json", "{'type':'Scene','objects':[{'name':'A','components':[{'type':'Mover','hp':3}]}]}");
        using var run = new HeadlessRunner(assets: folder.Service());
        run.LoadScene("Scenes/Main");
        var first = Scene.FindFirst<Mover>()!;
        first.hp = 1;

        // The live hp is 1 by now, so the 3 read below can only come from the scene's content.
        run.Engine.Scene.ReloadScene();

        var second = Scene.FindFirst<Mover>()!;
        Assert.NotSame(first, second);
        Assert.False(first.IsLive);
        Assert.Equal(3, second.hp);
    }
}
