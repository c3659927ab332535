using System.Numerics;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Game.Tests.UI;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.Settings;
using Quorvane.UI;
using Quorvane.Utilities;
using static Quorvane.Game.Tests.Fixtures.FightBuild;

namespace Quorvane.Game.Tests.Reliability;

/// <summary>
/// The whole game in one scene built in code, for throwing input at: start-up, the round, the level loader
/// with a two-platform level (three melee enemies, a jump, a chest with coins, a saw), abilities, the main
/// camera with its fixed-width projection, the virtual camera on the hero, the interface (the stick, a
/// safe-area panel, the settings panel) and the hero.
/// </summary>
static class FuzzLevel
{
    static Template Level() => Template.FromCode("Levels/Fuzz", () =>
    {
        var level = new SceneObject("Level");
        var landing = new SceneObject("Landing") { LocalPosition = new Vec3(0, 0, 16) };
        var a = Encounter("Encounter A", new Vec3(0, 1, 0), new Vec3(8, 2, 1))
            .Add(Melee("Enemy A1", new Vec3(-1.5f, 0, 4), strikes: true), Melee("Enemy A2", new Vec3(1.5f, 0, 4), strikes: true),
                 JumpVolume(new Vec3(0, 1, 7), new Vec3(8, 2, 1), landing, 1));
        var b = Encounter("Encounter B", new Vec3(0, 1, 16), new Vec3(8, 2, 3))
            .Add(Melee("Enemy B1", new Vec3(0, 0, 21), strikes: true));
        level.Add(Ground("Platform A", -4, -4, 4, 8), Ground("Platform B", -4, 14, 4, 26), landing, a, b,
            Chest(new Vec3(0, 0, 24), b, [Coin("Coin A"), Coin("Coin B")]),
            Obstacle(new Vec3(0, 1, 20), new Vec3(-3, 1, 20), new Vec3(3, 1, 20), 2, new Vec3(1, 2, 0.4f)));
        return level;
    });

    /// <summary>A headless run of the scene; its first frame has run.</summary>
    public static FightArena Start(ulong seed)
    {
        var arena = new FightArena(1f / 60f, seed);
        var levels = new LevelsSettings { levels = [Level()] };
        arena.Assets.Add("Settings/LevelsSettings", levels);
        arena.Load(roots =>
        {
            roots.Add(With<GameStartPoint>("Start"));
            roots.Add(Round());
            roots.Add(With<LevelLoader>("Level Loader", l => l.levelsSettings = levels));
            roots.Add(Ability.AbilityBuild.Abilities());
            var main = new SceneObject("Main Camera") { LocalPosition = new Vec3(0, 10, -10) };
            main.AddComponent<Camera>();
            main.AddComponent<FixedWidthCamera>();
            roots.Add(main);
            var follow = Camera();
            follow.AddComponent<PlayerForCamera>();
            roots.Add(follow);
            var ui = Interface();
            var safe = new SceneObject("Safe Area");
            safe.SetParent(ui);
            RectTransform.Stretch(safe.AddComponent<RectTransform>());
            safe.AddComponent<SafeAreaFitter>();
            safe.AddComponent<Image>();
            roots.Add(ui);
            SettingsPanelScene.AddTo(roots);
            roots.Add(Hero(new Vec3(0, 0, -3), strikes: true, tune: Ability.AbilityBuild.Equip));
        });
        return arena;
    }
}
