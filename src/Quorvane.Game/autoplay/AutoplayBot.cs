using System.Numerics;
using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Autoplay;

/// <summary>
/// Plays the game the way a player would, through the input snapshot alone: it taps to start, drags the
/// "Movement" stick towards the nearest enemy it can reach, lets go to strike once in reach, fires the
/// abilities with their keys when they are ready and the fight at hand calls for them, lets them cool down
/// before waking the next enemies, walks into the jump of each cleared
/// platform, keeps out of the moving obstacles' way, strikes the chest, and presses the win or fail
/// screen's button. It looks at the scene before each frame and uses no random numbers, so a run with the
/// same seed, frame time and content plays the same every time. Made with <c>usesAbilities: false</c> it
/// plays with the stick alone, as a newcomer who has not found the ability buttons yet.
/// </summary>
public sealed class AutoplayBot : IInputScript
{
    /// <summary>In reach when this share of the hero's reach away; once striking, it stands until the
    /// target is further than <see cref="KeepStriking"/> of it.</summary>
    const float StrikeAt = 0.75f, KeepStriking = 0.95f;
    /// <summary>The chest is struck from closer in, as it does not come to the hero.</summary>
    const float ChestAt = 0.6f;
    /// <summary>Seconds (real time) after a load before the starting tap, and between taps.</summary>
    const double StartDelay = 0.6, TapInterval = 0.25;
    /// <summary>Seconds an end screen is given to settle before its button is pressed, and between presses.</summary>
    const double EndScreenDelay = 0.5, EndTapInterval = 1.0;
    /// <summary>A hero standing in an open jump volume for this long (game time) without taking off steps
    /// out and back in: the jump starts on entering the volume.</summary>
    const double JumpWait = 0.4;
    const float LeaveJumpDistance = 2f;

    /// <summary>The abilities in the order of their buttons.</summary>
    const int CleaveAbility = 0, ShieldAbility = 1;
    /// <summary>How much danger close by (see <see cref="Threat"/>) is worth the shield and the power-up.</summary>
    const float ShieldThreat = 2.5f, PowerUpThreat = 2f;
    /// <summary>Below this share of its hit points the hero spends whatever is ready.</summary>
    const float LowHealth = 0.4f;
    const double KeyInterval = 0.5;

    readonly LevelView view = new();
    readonly ObstacleWatch obstacles = new();
    readonly Steering steering;
    readonly TouchHand hand = new();
    readonly double[] keyPressedAt = new double[3];
    bool striking, leavingJump;
    float startHp;
    double jumpWaitSince = double.NaN, startTapAt, endSeenAt = double.NaN, endTapAt;
    Rect endRect;

    public AutoplayBot(bool usesAbilities = true)
    {
        UsesAbilities = usesAbilities;
        steering = new Steering(obstacles, view);
    }

    /// <summary>Whether it fires the abilities; without them it never waits for them to cool down either.</summary>
    public bool UsesAbilities { get; }

    /// <summary>What the bot is doing, for tests and the curious: "start", "fight", "chest", "jump", "wait", "end"...</summary>
    public string Doing { get; private set; } = "";

    public void Apply(int frame, InputState input)
    {
        if (!Engine.HasCurrent) return;
        var engine = Engine.Current;
        if (view.Refresh(engine)) OnLoad(input);
        var round = view.Round;
        if (round == null || !round.IsLive)
        {
            hand.Release(input);
            Doing = "";
            return;
        }
        obstacles.Observe();
        switch (round.State)
        {
            case RoundState.OnHold: Start(engine, input); break;
            case RoundState.InProgress: Play(engine, input); break;
            default: End(engine, input, round.State == RoundState.Completed); break;
        }
    }

    void OnLoad(InputState input)
    {
        hand.Release(input);
        obstacles.Watch(view.Obstacles);
        steering.Reset();
        striking = leavingJump = false;
        jumpWaitSince = endSeenAt = double.NaN;
        startTapAt = endTapAt = double.NegativeInfinity;
        Array.Fill(keyPressedAt, double.NegativeInfinity);
        startHp = view.Hero?.Hp ?? 0;
    }

    // ---- Before the round: tap where no button is ----

    void Start(Engine engine, InputState input)
    {
        Doing = "start";
        double now = engine.Time.UnscaledTimeExact;
        if (now - view.LoadedAt < StartDelay || now - startTapAt < TapInterval)
        {
            hand.Release(input);
            return;
        }
        if (hand.Tap(input, ScreenTaps.StartSpot(engine))) startTapAt = now;
    }

    // ---- After the round: press the screen's button ----

    void End(Engine engine, InputState input, bool won)
    {
        Doing = "end";
        double now = engine.Time.UnscaledTimeExact;
        if (double.IsNaN(endSeenAt)) endSeenAt = now;
        if (!ScreenTaps.EndButton(view.Screens, won, out var point, out var rect))
        {
            hand.Release(input);
            return;
        }
        bool settled = rect == endRect;
        endRect = rect;
        if (!settled || now - endSeenAt < EndScreenDelay || now - endTapAt < EndTapInterval)
        {
            hand.Release(input);
            return;
        }
        if (hand.Tap(input, point)) endTapAt = now;
    }

    // ---- The round ----

    void Play(Engine engine, InputState input)
    {
        var hero = view.Hero;
        if (hero == null || !hero.IsLive || hero.rb == null || hero.rb.IsKinematic)
        {
            // In the air (or gone): hands off.
            hand.Release(input);
            striking = false;
            Doing = "flight";
            return;
        }
        var at = hero.Object.Position;
        double now = engine.Time.ScaledTimeExact;
        float speed = hero.speed * MathF.Max(engine.Time.DeltaTime, 1e-4f);
        float half = HalfWidth(hero);
        bool mesh = engine.Navigation.RegionCount > 0;

        var enemy = NearestEnemy(at, mesh, out var asleep);
        var threat = Threat.Around(view, at);
        PressAbilities(hero, input, enemy, threat, now);

        Vector2 way;
        if (enemy != null && asleep && threat.Close == 0 && !AbilitiesReady()) way = Rest(at, speed, half, now);
        else if (enemy != null) way = Fight(hero, at, enemy, speed, half, now);
        else if (view.Chest is { IsLive: true } chest && Connected(at, chest.Object.Position, mesh)) way = Approach(at, chest.Object.Position, hero.AttackDistance * ChestAt, speed, half, now, "chest");
        else if (OpenJump(at, mesh) is { } jump) way = AbilitiesReady() ? TakeJump(hero, at, jump, speed, half, now) : Rest(at, speed, half, now);
        else
        {
            Doing = "wait";
            way = steering.StandOrDodge(at, speed, half, now);
        }

        if (way == Vector2.Zero) hand.Release(input);
        else hand.Steer(input, view.Stick, way);
    }

    Vector2 Fight(PlayerController hero, Vec3 at, Enemy enemy, float speed, float half, double now)
    {
        Doing = "fight";
        var target = enemy.Object.Position;
        float d = Vec3.Distance(at, target);
        float reach = hero.AttackDistance;
        // The hero strikes the nearest of its targets: stand only when that is this enemy.
        bool aimed = hero.Closest is not { IsLive: true } other || other == enemy.Object || Vec3.Distance(at, other.Position) >= d - 0.01f;
        striking = aimed && d <= reach * (striking ? KeepStriking : StrikeAt);
        if (striking) return steering.StandOrDodge(at, speed, half, now);
        return steering.Towards(at, target, speed, half, now);
    }

    /// <summary>Between fights, a player lets the abilities cool down before waking the next enemies.</summary>
    Vector2 Rest(Vec3 at, float speed, float half, double now)
    {
        Doing = "rest";
        striking = false;
        return steering.StandOrDodge(at, speed, half, now);
    }

    bool AbilitiesReady()
    {
        if (!UsesAbilities) return true;
        var abilities = view.Abilities;
        for (int i = 0; i < abilities.Count; i++)
            if (abilities.Has(i) && !abilities.IsReady(i)) return false;
        return true;
    }

    Vector2 Approach(Vec3 at, Vec3 target, float within, float speed, float half, double now, string doing)
    {
        Doing = doing;
        striking = false;
        if (Vec3.Distance(at, target) <= within) return steering.StandOrDodge(at, speed, half, now);
        return steering.Towards(at, target, speed, half, now);
    }

    Vector2 TakeJump(PlayerController hero, Vec3 at, EncounterView jump, float speed, float half, double now)
    {
        Doing = "jump";
        striking = false;
        var volume = jump.JumpVolume!;
        var centre = volume.Center;
        var body = at + new Vec3(0, 0.9f, 0);
        bool inside = volume.Contains(body, half);
        if (leavingJump)
        {
            if (!volume.Contains(body, half + 0.3f))
            {
                leavingJump = false;
                jumpWaitSince = double.NaN;
            }
            else
            {
                var away = Flat.Direction(Flat.Of(centre), Flat.Of(at));
                if (away == Vector2.Zero) away = -Vector2.UnitY;
                var goal = at + new Vec3(away.X, 0, away.Y) * LeaveJumpDistance;
                return steering.Towards(at, goal, speed, half, now);
            }
        }
        if (inside)
        {
            if (double.IsNaN(jumpWaitSince)) jumpWaitSince = now;
            else if (now - jumpWaitSince >= JumpWait) leavingJump = true;
        }
        else jumpWaitSince = double.NaN;
        return steering.Towards(at, centre, speed, half, now);
    }

    /// <summary>Fires at most one ability a frame, each only when it pays: the cleave when it reaches a crowd
    /// or a big enemy, the shield and the power-up when the fight at hand is dangerous. A hero low on hit
    /// points uses whatever is ready as soon as anything is close.</summary>
    void PressAbilities(PlayerController hero, InputState input, Enemy? enemy, in Threat threat, double now)
    {
        if (enemy == null || !UsesAbilities) return;
        bool low = hero.Hp <= startHp * LowHealth;
        var abilities = view.Abilities;
        for (int i = 0; i < abilities.Count; i++)
        {
            if (!abilities.Has(i) || !abilities.IsReady(i) || now - keyPressedAt[i] < KeyInterval) continue;
            if (!Pays(i, threat, low)) continue;
            input.TapKey(abilities.KeyOf(i));
            keyPressedAt[i] = now;
            return;
        }
    }

    static bool Pays(int ability, in Threat threat, bool low) => ability switch
    {
        CleaveAbility => threat.InCleave >= 2 || threat.BigInCleave || (low && threat.InCleave >= 1),
        ShieldAbility => threat.Close >= ShieldThreat || (low && threat.Close > 0),
        _ => threat.Close >= PowerUpThreat || (low && threat.Close > 0),
    };

    /// <summary>The nearest living enemy the hero can walk to. The walk is asked about nearest first, and
    /// only until one can be reached.</summary>
    Enemy? NearestEnemy(Vec3 at, bool mesh, out bool asleep)
    {
        float above = -1;
        while (true)
        {
            Enemy? best = null;
            float bestD = float.PositiveInfinity;
            asleep = false;
            foreach (var e in view.Encounters)
            {
                foreach (var enemy in e.Enemies)
                {
                    if (enemy.IsDead || !enemy.IsLive || !enemy.Object.ActiveInHierarchy) continue;
                    float d = Vec3.DistanceSquared(at, enemy.Object.Position);
                    if (d <= above || d >= bestD) continue;
                    best = enemy;
                    bestD = d;
                    asleep = !e.IsAwake;
                }
            }
            if (best == null || Connected(at, best.Object.Position, mesh)) return best;
            above = bestD;
        }
    }

    /// <summary>The nearest cleared encounter, on the hero's ground, whose jump is open.</summary>
    EncounterView? OpenJump(Vec3 at, bool mesh)
    {
        EncounterView? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var e in view.Encounters)
        {
            if (!e.IsCleared || e.JumpVolume is not { } volume || !volume.Box.IsLive) continue;
            var centre = volume.Center;
            float d = Flat.Distance(at, centre);
            if (d >= bestD || !Connected(at, centre, mesh)) continue;
            best = e;
            bestD = d;
        }
        return best;
    }

    static bool Connected(Vec3 a, Vec3 b, bool mesh) => !mesh || NavigationSystem.AreConnected(a, b);

    /// <summary>Half the hero's width on the ground.</summary>
    static float HalfWidth(PlayerController hero)
    {
        var box = hero.Object.GetComponent<BoxCollider>();
        if (box == null) return 0.35f;
        var scale = hero.Object.LossyScale;
        return 0.5f * MathF.Max(MathF.Abs(box.size.X * scale.X), MathF.Abs(box.size.Z * scale.Z));
    }
}
