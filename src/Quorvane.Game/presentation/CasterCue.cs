using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;

namespace Quorvane.Presentation;

/// <summary>
/// Warns of a caster's next bolt: a glow gathers at the point its bolts leave from, growing over the last
/// moments before it can fire again and as the hero comes into its reach, and is gone the instant the bolt
/// leaves. It reads the casters (whether they are ready to fire, when they last fired) and moves only its
/// own glows.
/// </summary>
public sealed class CasterCue : Component
{
    /// <summary>The gathering glow; one is made for each caster of the level.</summary>
    [Authored] public Template charge = null!;
    /// <summary>Seconds of game time before a caster can fire again over which the glow gathers.</summary>
    [Authored(Min = 0.01f)] public float windUp = 0.7f;
    /// <summary>Metres beyond a caster's reach at which the glow starts to gather for a hero coming closer.</summary>
    [Authored(Min = 0.01f)] public float approach = 2.5f;
    /// <summary>The glow's scale when fully gathered, and how fast (per second) and how much it throbs then.</summary>
    [Authored] public float fullScale = 1f;
    [Authored] public float throbRate = 7f;
    [Authored] public float throb = 0.15f;

    sealed class Caster
    {
        public RangeEnemy enemy = null!;
        public SceneObject glow = null!;
        public bool wasReady = true;
        public float lastShot = float.NegativeInfinity;
    }

    readonly List<Caster> casters = new();
    readonly List<RangeEnemy> scratch = new();

    protected override void OnBegin()
    {
        Engine.Current.Scene.FindAll(scratch);
        foreach (var enemy in scratch)
        {
            var glow = Scene.Instantiate(charge, Object.Position, Quat.Identity, Object);
            glow.SetActive(false);
            casters.Add(new Caster { enemy = enemy, glow = glow });
        }
        scratch.Clear();
    }

    protected override void OnLateFrame()
    {
        var hero = PlayerController.Instance;
        bool running = GameState.Instance is { State: RoundState.InProgress } && hero != null && hero.Hp > 0;
        float now = Time.Now;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (!c.glow.IsLive) continue;
            if (!c.enemy.IsLive || c.enemy.IsDead || !running)
            {
                if (c.glow.ActiveSelf) c.glow.SetActive(false);
                continue;
            }
            // A caster goes from ready to not ready in the frame its bolt leaves.
            bool ready = c.enemy.isAttacking;
            if (c.wasReady && !ready) c.lastShot = now;
            c.wasReady = ready;
            float gathered = MathF.Min(Recharge(c, ready, now), Closeness(c, hero!));
            Show(c, gathered, now);
        }
    }

    /// <summary>0 just after a shot, rising to 1 as the caster can fire again.</summary>
    float Recharge(Caster c, bool ready, float now)
    {
        if (ready) return 1f;
        float wait = c.enemy.attackSpeed;
        return Math.Clamp((now - c.lastShot - (wait - windUp)) / windUp, 0f, 1f);
    }

    /// <summary>1 with the hero in the caster's reach (and its platform awake), falling to 0 at <see cref="approach"/> beyond it.</summary>
    float Closeness(Caster c, PlayerController hero)
    {
        if (!c.enemy.encounter.trigger.isTriggered) return 0f;
        float d = Vec3.Distance(c.enemy.Object.Position, hero.Object.Position);
        return Math.Clamp(1f - (d - c.enemy.attackDistance) / approach, 0f, 1f);
    }

    void Show(Caster c, float gathered, float now)
    {
        bool shown = gathered > 0.02f;
        if (c.glow.ActiveSelf != shown) c.glow.SetActive(shown);
        if (!shown) return;
        float grow = gathered * gathered * (3f - 2f * gathered);
        float pulse = gathered >= 1f ? 1f + throb * MathF.Sin(now * throbRate * MathF.Tau) : 1f;
        c.glow.Position = c.enemy.shootPosition.Position;
        c.glow.LocalScale = Vec3.One * (fullScale * grow * pulse);
    }
}
