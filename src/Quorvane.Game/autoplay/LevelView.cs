using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Physics;
using Quorvane.UI;

namespace Quorvane.Autoplay;

/// <summary>
/// What the bot sees of the loaded level, gathered once per scene load: the hero, the encounters, the
/// chest, the moving obstacles, the solid scenery, the "Movement" stick, the ability buttons and the round's
/// screens. Every scene load gathers everything anew.
/// </summary>
internal sealed class LevelView
{
    const string JoystickName = "Movement";

    readonly List<Encounter> encounterScratch = new();
    readonly List<Collider> colliderScratch = new();
    Engine? engine;
    bool stale = true;

    public PlayerController? Hero { get; private set; }
    public List<EncounterView> Encounters { get; } = new();
    public Chest? Chest { get; private set; }
    public List<MovingObject> Obstacles { get; } = new();
    /// <summary>Solid scenery the hero must walk round: crates, boulders, trees.</summary>
    public List<Prop> Props { get; } = new();
    public Joystick? Stick { get; private set; }
    public ScreenFlow? Screens { get; private set; }
    public AbilityButtons Abilities { get; } = new();
    /// <summary>The round of this load, if the scene has one.</summary>
    public GameState? Round { get; private set; }

    /// <summary>The engine time (unscaled seconds) at which this load was first seen.</summary>
    public double LoadedAt { get; private set; }

    /// <summary>Looks again when the scene has been loaded since the last look; true when it has.</summary>
    public bool Refresh(Engine current)
    {
        if (engine != current)
        {
            engine = current;
            current.Scene.SceneLoaded += _ => stale = true;
            stale = true;
        }
        if (!stale) return false;
        stale = false;
        Gather(current);
        LoadedAt = current.Time.UnscaledTimeExact;
        return true;
    }

    void Gather(Engine engine)
    {
        var scene = engine.Scene;
        Round = GameState.Instance is { IsLive: true } state ? state : null;
        Hero = PlayerController.Instance is { IsLive: true } hero ? hero : null;
        Encounters.Clear();
        encounterScratch.Clear();
        scene.FindAll(encounterScratch);
        foreach (var e in encounterScratch) Encounters.Add(new EncounterView(e));
        Chest = scene.FindFirst<Chest>();
        Obstacles.Clear();
        scene.FindAll(Obstacles);
        Props.Clear();
        colliderScratch.Clear();
        scene.FindAll(colliderScratch);
        foreach (var c in colliderScratch)
            if (Prop.IsScenery(c)) Props.Add(new Prop(c));
        Stick = engine.Interface.FindJoystick(JoystickName);
        Screens = scene.FindFirst<ScreenFlow>();
        Abilities.Gather(engine);
    }
}
