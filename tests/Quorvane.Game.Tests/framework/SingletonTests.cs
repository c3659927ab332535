/*
 * Checks the rules of Singleton through GameState, SoundSystem and a probe without a namespace:
 * the first instance registers, a later one warns and is destroyed at once, and the registration
 * ends with its object or its engine. Make builds an object for a kind and Registered reads the
 * matching Instance, so one theory covers all three. A reload replaces the registered instance
 * unless it is marked to persist.
 */
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.System;

namespace Quorvane.Game.Tests.Framework;

public class SingletonTests
{
    /// <summary>
    /// Any unlisted kind gives the probe, here and in Registered, so a new kind must be added to
    /// both.
    /// </summary>
    static SceneObject Make(string kind, string name) => kind switch
    {
        "GameState" => FrameworkRun.With<GameState>(name),
        "SoundSystem" => FrameworkRun.With<SoundSystem>(name),
        _ => FrameworkRun.With<NamespacelessProbe>(name),
    };

    static Component? Registered(string kind) => kind switch
    {
        "GameState" => GameState.Instance,
        "SoundSystem" => SoundSystem.Instance,
        _ => NamespacelessProbe.Instance,
    };

    [Theory]
    [InlineData("GameState", "Quorvane.Gameplay.GameState")]
    [InlineData("SoundSystem", "Quorvane.System.SoundSystem")]
    [InlineData("Probe", "NamespacelessProbe")]
    public void A_second_instance_in_one_scene_warns_with_the_full_class_name_and_leaves_before_it_begins(string kind, string fullName)
    {
        using var run = new FrameworkRun();
        SceneObject first = null!, second = null!;
        BeginProbe probe = null!;
        run.Load(roots =>
        {
            roots.Add(first = Make(kind, "First"));
            roots.Add(second = Make(kind, "Second Copy"));
            // Sits on the duplicate's object to show whether anything there still begins after the
            // singleton has been rejected.
            probe = second.AddComponent<BeginProbe>();
            new SceneObject("Child").SetParent(second);
        });

        Assert.Equal([$"Синглтон {fullName} уже существует. Уничтожаем Second Copy..."], run.Warnings);
        // Gone within the load, not at the end of a frame, with everything on it.
        Assert.True(second.IsDestroyed);
        // The child was never registered itself, so this shows that destruction reaches down the
        // hierarchy.
        Assert.True(second.Children[0].IsDestroyed);
        // Index 0 is the singleton, because With adds it before any other component.
        Assert.Same(first.Components[0], Registered(kind));

        // Enough frames for the probe to have begun had its object stayed in the scene.
        run.Run(2);
        Assert.Equal(0, probe.Begins);
        Assert.Same(first.Components[0], Registered(kind));
    }

    [Fact]
    public void Before_any_instance_is_created_there_is_none()
    {
        using var run = new FrameworkRun();
        run.Load(_ => { });

        // Also when an earlier run registered one: that run's objects are gone with its engine.
        Assert.Null(GameState.Instance);
        Assert.False(GameState.Exists);
    }

    [Fact]
    public void After_the_registered_object_is_destroyed_the_next_instance_registers_quietly()
    {
        using var run = new FrameworkRun();
        SceneObject first = null!;
        run.Load(roots => roots.Add(first = FrameworkRun.With<GameState>("State")));
        Assert.True(GameState.Exists);

        Scene.Destroy(first);
        run.Step();
        Assert.False(GameState.Exists);
        Assert.Null(GameState.Instance);

        // Created directly in the running scene, so it registers as the component is added, with
        // no step in between.
        var next = Scene.Create("State Again").AddComponent<GameState>();
        Assert.Same(next, GameState.Instance);
        Assert.True(GameState.Exists);
        Assert.Empty(run.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reload_registers_a_fresh_instance_unless_the_registered_one_persists(bool persists)
    {
        using var run = new FrameworkRun();
        run.Load(roots => roots.Add(FrameworkRun.With<GameState>("State", s => s.dontDestroyOnLoad = persists)));
        var before = GameState.Instance!;
        // Moves the round off hold, so a fresh instance can be told from the old one by its state.
        before.StartRound();

        Scene.ReloadScene();

        var after = GameState.Instance!;
        Assert.True(after.IsLive);
        if (persists)
        {
            // The object built by the reload is now the duplicate; it leaves with the warning, and
            // the old instance stays registered.
            Assert.Same(before, after);
            Assert.Equal(["Синглтон Quorvane.Gameplay.GameState уже существует. Уничтожаем State..."], run.Warnings);
        }
        else
        {
            Assert.NotSame(before, after);
            Assert.False(before.IsLive);
            Assert.Equal(Quorvane.Enums.RoundState.OnHold, after.State);
            Assert.Empty(run.Warnings);
        }
    }
}
