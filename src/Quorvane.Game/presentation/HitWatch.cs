using Quorvane.Platform;

namespace Quorvane.Presentation;

/// <summary>One hit as the cues see it: who took it, how many hit points it cost and whether it was the last.</summary>
public readonly record struct SeenHit(Component Target, float Amount, bool Killed)
{
    public bool OnHero => Target is PlayerController;
}

/// <summary>
/// Tells the cues of each frame's hits: a hit is a fall of a fighter's hit points (an enemy's, the chest's or
/// the hero's) from one frame to the next, however it came. It looks once a frame, whichever cue asks first
/// (after every hit of the frame has landed, in the late hooks), and keeps the frame's hits in a fixed list.
/// </summary>
public sealed class HitWatch : Component
{
    readonly List<(Component who, float hp)> fighters = new();
    readonly List<SeenHit> hits = new();
    readonly List<Enemy> enemyScratch = new();
    readonly List<Chest> chestScratch = new();
    int lookedAt = -1;

    /// <summary>The hits of this frame.</summary>
    public IReadOnlyList<SeenHit> Hits
    {
        get
        {
            Look();
            return hits;
        }
    }

    /// <summary>The hero's plain blow (its damage without the power-up), to tell a strong blow by.</summary>
    public float PlainDamage { get; private set; }

    protected override void OnBegin()
    {
        Engine.Current.Scene.FindAll(enemyScratch);
        foreach (var e in enemyScratch) fighters.Add((e, e.Hp));
        enemyScratch.Clear();
        Engine.Current.Scene.FindAll(chestScratch);
        foreach (var c in chestScratch) fighters.Add((c, c.hp));
        chestScratch.Clear();
        if (PlayerController.Instance is { } hero)
        {
            fighters.Add((hero, hero.Hp));
            PlainDamage = hero.damageWithoutBuff > 0 ? hero.damageWithoutBuff : hero.Damage;
        }
    }

    // Also looked at here, so that the hit points are followed in frames no cue asks.
    protected override void OnLateFrame() => Look();

    void Look()
    {
        int frame = Time.FrameCount;
        if (frame == lookedAt) return;
        lookedAt = frame;
        hits.Clear();
        for (int i = 0; i < fighters.Count; i++)
        {
            var (who, last) = fighters[i];
            if (!who.IsLive) continue;
            float hp = HpOf(who);
            if (hp < last) hits.Add(new SeenHit(who, last - hp, hp <= 0 && last > 0));
            if (hp != last) fighters[i] = (who, hp);
        }
    }

    static float HpOf(Component who) => who switch
    {
        Enemy e => e.Hp,
        Chest c => c.hp,
        PlayerController p => p.Hp,
        _ => 0f,
    };
}
