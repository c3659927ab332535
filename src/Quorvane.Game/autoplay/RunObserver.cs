using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;

namespace Quorvane.Autoplay;

/// <summary>What one round came to, platform by platform, as a designer weighs a level's difficulty.</summary>
public sealed class RunReport
{
    /// <summary>The round started (the first tap) and ended, won or lost.</summary>
    public bool Started { get; internal set; }
    public bool Ended { get; internal set; }
    public bool Won { get; internal set; }
    /// <summary>Seconds of play (real time, the slow-motion beats included) from the start to the end, or so far.</summary>
    public double Seconds { get; internal set; }
    public float HpStart { get; internal set; }
    /// <summary>The hero's hit points at the end (0 once dead).</summary>
    public float HpLeft { get; internal set; }
    public int Cleaves { get; internal set; }
    public int Shields { get; internal set; }
    public int PowerUps { get; internal set; }
    public int Abilities => Cleaves + Shields + PowerUps;
    /// <summary>The platforms in the order the hero stood on them: the first until its jump, and so on;
    /// the last one until the round ended.</summary>
    public List<PlatformReport> Platforms { get; } = new();
    public float DamageTaken => Platforms.Sum(p => p.Damage);
    public int Kills => Platforms.Sum(p => p.Kills);
}

/// <summary>One platform of a round: the time on it (from the landing, or the start, to the jump off it),
/// the damage the hero took there, the enemies killed there, and the hero's hit points at the jump (at the
/// end of the round for the last platform).</summary>
public sealed class PlatformReport
{
    public double Seconds { get; internal set; }
    public float Damage { get; internal set; }
    public int Kills { get; internal set; }
    public float HpAtJump { get; internal set; }
}

/// <summary>
/// Watches one round being played and writes its <see cref="RunReport"/>: after each frame it reads the round's
/// state, the hero's hit points and body, the enemies and the abilities' cooldowns, and it changes nothing,
/// so a watched run plays as an unwatched one. A jump is the hero's body handed to the jump's flight (it
/// turns kinematic while the hero lives); an ability used is its cooldown starting.
/// </summary>
public sealed class RunObserver
{
    readonly List<Enemy> enemies = new();
    readonly HashSet<Enemy> dead = new();
    double startedAt, platformStartedAt;
    float lastHp;
    bool wasFlying, cleaveCooling, shieldCooling, powerUpCooling;
    PlatformReport? platform;

    public RunReport Report { get; } = new();

    /// <summary>Reads the scene after a frame of <paramref name="engine"/>.</summary>
    public void AfterFrame(Engine engine)
    {
        if (Report.Ended) return;
        var round = GameState.Instance;
        var hero = PlayerController.Instance;
        if (round == null || hero == null) return;
        double now = engine.Time.UnscaledTimeExact;
        if (!Report.Started)
        {
            if (round.State != RoundState.InProgress) return;
            Start(engine, hero, now);
        }
        Report.Seconds = now - startedAt;
        TakeDamage(hero);
        CountKills();
        CountAbilities();
        bool flying = hero.rb.IsKinematic && hero.hp > 0;
        if (flying && !wasFlying && round.State == RoundState.InProgress)
        {
            EndPlatform(now, hero.hp);
            platformStartedAt = now;
            platform = new PlatformReport();
            Report.Platforms.Add(platform);
        }
        wasFlying = flying;
        if (round.State is RoundState.Completed or RoundState.Failed)
        {
            Report.Ended = true;
            Report.Won = round.State == RoundState.Completed;
            Report.HpLeft = Math.Max(hero.hp, 0);
            EndPlatform(now, Report.HpLeft);
        }
    }

    void Start(Engine engine, PlayerController hero, double now)
    {
        Report.Started = true;
        startedAt = platformStartedAt = now;
        Report.HpStart = lastHp = hero.hp;
        engine.Scene.FindAll(enemies);
        wasFlying = hero.rb.IsKinematic;
        var abilities = AbilitySystem.Instance;
        if (abilities != null) (cleaveCooling, shieldCooling, powerUpCooling) = (abilities.isCleaveInCooldown, abilities.isShieldInCooldown, abilities.isPowerUpInCooldown);
        platform = new PlatformReport();
        Report.Platforms.Add(platform);
    }

    void TakeDamage(PlayerController hero)
    {
        if (hero.hp < lastHp) platform!.Damage += lastHp - hero.hp;
        lastHp = hero.hp;
    }

    void CountKills()
    {
        foreach (var e in enemies)
        {
            if (dead.Contains(e) || !(e.IsDead || !e.IsLive)) continue;
            dead.Add(e);
            platform!.Kills++;
        }
    }

    void CountAbilities()
    {
        var a = AbilitySystem.Instance;
        if (a == null) return;
        if (a.isCleaveInCooldown && !cleaveCooling) Report.Cleaves++;
        if (a.isShieldInCooldown && !shieldCooling) Report.Shields++;
        if (a.isPowerUpInCooldown && !powerUpCooling) Report.PowerUps++;
        (cleaveCooling, shieldCooling, powerUpCooling) = (a.isCleaveInCooldown, a.isShieldInCooldown, a.isPowerUpInCooldown);
    }

    void EndPlatform(double now, float hp)
    {
        if (platform == null) return;
        platform.Seconds = now - platformStartedAt;
        platform.HpAtJump = Math.Max(hp, 0);
    }
}
