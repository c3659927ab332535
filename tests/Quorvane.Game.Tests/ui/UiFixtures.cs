using Quorvane.Game.Tests.Framework;
using Quorvane.Platform;
using Quorvane.Platform.Content;
using Quorvane.Settings;

namespace Quorvane.Game.Tests.UI;

/// <summary>Small pieces the interface tests build their scenes from.</summary>
static class UiFixtures
{
    /// <summary>Sets an authored field by its content name, as a scene file would (private fields too).</summary>
    public static T Authored<T>(this T target, string field, object? value) where T : class
    {
        var member = AuthoredMembers.For(target.GetType()).Find(field)
            ?? throw new ArgumentException($"{target.GetType().Name} has no authored field '{field}'");
        member.Setter!(target, value);
        return target;
    }

    /// <summary>The hero with its starting hit points, registered but with its own behaviour switched off.</summary>
    public static SceneObject Hero(float hp)
    {
        var obj = new SceneObject("Hero");
        var hero = obj.AddComponent<PlayerController>();
        hero.hp = hp;
        hero.Enabled = false;
        return obj;
    }

    /// <summary>An enemy with its starting hit points and its own behaviour switched off.</summary>
    public static StandInEnemy Enemy(SceneObject obj, float hp) => Enemy<StandInEnemy>(obj, hp);

    /// <summary>An enemy of the given kind with its starting hit points and its own behaviour switched off.</summary>
    public static T Enemy<T>(SceneObject obj, float hp) where T : Enemy, new()
    {
        var enemy = obj.AddComponent<T>();
        enemy.hp = hp;
        enemy.Enabled = false;
        return enemy;
    }

    /// <summary>Level templates whose root objects are tagged "Level" and named "Level 0", "Level 1"...</summary>
    public static LevelsSettings Levels(int count)
    {
        var settings = new LevelsSettings { levels = new Template[count] };
        for (int i = 0; i < count; i++)
        {
            string name = "Level " + i;
            settings.levels[i] = Template.FromCode(name, () => new SceneObject(name) { Tag = "Level" });
        }
        return settings;
    }

    /// <summary>The names of the levels in the scene, comma separated.</summary>
    public static string LoadedLevels() => string.Join(",", Scene.FindAllWithTag("Level").Select(o => o.Name));

    /// <summary>Runs for a span of game time at the run's frame time.</summary>
    public static void RunSeconds(this FrameworkRun run, float seconds) => run.Runner.RunSeconds(seconds);

    /// <summary>A child object under <paramref name="parent"/>.</summary>
    public static SceneObject Child(this SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent);
        return child;
    }
}

/// <summary>An enemy of no particular kind: only its data matters to the interface.</summary>
sealed class StandInEnemy() : Enemy(EnemyRole.Fighter)
{
}
