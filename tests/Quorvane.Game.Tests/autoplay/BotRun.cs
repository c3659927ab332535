using System.Numerics;
using Quorvane.Autoplay;
using Quorvane.Enums;
using Quorvane.Game.Tests.Fixtures;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Services;
using Quorvane.Settings;
using Quorvane.UI;
using Quorvane.Utilities;

namespace Quorvane.Game.Tests.Autoplay;

/// <summary>
/// A headless run played by the bot over a scene built in code as the shipped scene is laid out: start-up,
/// the round, the loader with one level, the camera, the hero, and a 540×960 interface with the "Movement"
/// stick over the screen, three ability buttons with cooldown images, and the start, win and fail screens
/// whose buttons move on and retry. The trace, the log and what the bot was doing are kept for the test.
/// </summary>
sealed class BotRun : IDisposable
{
    public HeadlessRunner Runner { get; }
    public MemoryAssets Assets { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public List<string> Trace { get; } = new();
    public AutoplayBot Bot { get; } = new();
    /// <summary>What the bot was doing, each change once, in order.</summary>
    public List<string> Doings { get; } = new();

    public BotRun(ulong seed = 7, float frameTime = 1f / 60f)
    {
        Assets.Add("Settings/GeneralSettings", new GeneralSettings());
        Runner = new HeadlessRunner(new EngineOptions { Seed = seed }, Assets, frameTime) { Script = Bot };
        Engine.Log.AddSink(Log);
        Engine.Trace.AddWriter(Trace.Add);
    }

    public Engine Engine => Runner.Engine;
    public RoundState State => GameState.Instance!.State;
    public PlayerController Hero => PlayerController.Instance!;
    public List<(int kind, int level)> Reports => Engine.Analytics.Reports;

    /// <summary>Loads the scene around <paramref name="level"/>, the hero standing at <paramref name="heroAt"/>;
    /// <paramref name="extra"/> adds objects of the test's own.</summary>
    public void Load(Template level, Vec3 heroAt, Action<PlayerController>? tuneHero = null, Action<List<SceneObject>>? extra = null)
    {
        var levels = new LevelsSettings { levels = [level] };
        Assets.Add("Settings/LevelsSettings", levels);
        Runner.LoadScene(SceneAsset.FromCode("Main", roots =>
        {
            roots.Add(FightBuild.With<GameStartPoint>("Start"));
            roots.Add(FightBuild.Round());
            roots.Add(FightBuild.With<LevelLoader>("Level Loader", l => l.levelsSettings = levels));
            roots.Add(FightBuild.Camera());
            roots.Add(Interface());
            roots.Add(FightBuild.Hero(heroAt, strikes: true, tune: tuneHero));
            extra?.Invoke(roots);
        }));
    }

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="seconds"/> of frames.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)(seconds / Runner.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Runner.Step();
            if (Doings.Count == 0 || Doings[^1] != Bot.Doing) Doings.Add(Bot.Doing);
        }
        return done();
    }

    public IEnumerable<string> TraceOf(string type) => Trace.Where(l => l.Contains($"\"type\":\"{type}\""));

    public void Dispose() => Runner.Dispose();

    // ---- The interface ----

    static SceneObject Interface()
    {
        var canvas = FightBuild.With<Canvas>("Interface", c => c.referenceResolution = new Vector2(540, 960));
        var flow = canvas.AddComponent<ScreenFlow>();
        flow.appearDuration = 0.3f;

        var area = Element("Movement", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var stickBase = Element("Base", area.Object, new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(200, 200));
        stickBase.Object.AddComponent<Image>().raycastTarget = false;
        var knob = Element("Knob", stickBase.Object, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
        knob.Object.AddComponent<Image>().raycastTarget = false;
        var stick = area.Object.AddComponent<Joystick>();
        stick.joystickName = "Movement";
        stick.radius = 60;
        stick.background = stickBase;
        stick.handle = knob;
        area.Object.AddComponent<JoystickUIController>();

        var abilities = new SceneObject("Abilities");
        abilities.SetParent(canvas);
        abilities.AddComponent<RectTransform>();
        string[] methods = ["UseCleaveAbility", "UseShieldAbility", "UsePowerUpAbility"];
        for (int i = 0; i < methods.Length; i++)
        {
            var button = Element(methods[i], abilities, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-60, 60 + 100 * i), new Vector2(90, 90));
            button.Object.AddComponent<Image>();
            button.Object.AddComponent<Button>().onClick.Add(new InterfaceAction(abilities, "", methods[i]));
            var cooldown = Element("Cooldown", button.Object, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();
            cooldown.type = ImageType.Filled;
            cooldown.fillMethod = FillMethod.Radial360;
            cooldown.raycastTarget = false;
        }

        flow.startScreen = Element("Start Screen", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).Object;
        flow.winScreen = EndScreen(canvas, "Win Screen", "Next", nameof(ScreenFlow.NextLevel));
        flow.failScreen = EndScreen(canvas, "Fail Screen", "Retry", nameof(ScreenFlow.Retry));
        return canvas;
    }

    static SceneObject EndScreen(SceneObject canvas, string name, string button, string method)
    {
        var screen = Element(name, canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        screen.Object.AddComponent<Image>();
        var b = Element(button, screen.Object, new Vector2(0.5f, 0.3f), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(200, 80));
        b.Object.AddComponent<Image>();
        b.Object.AddComponent<Button>().onClick.Add(new InterfaceAction(canvas, "ScreenFlow", method));
        return screen.Object;
    }

    static RectTransform Element(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        var r = o.AddComponent<RectTransform>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return r;
    }
}
