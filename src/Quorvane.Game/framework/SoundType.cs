namespace Quorvane.Enums;

/// <summary>The kinds of sound the sound system plays. Temp is the interface click.</summary>
public enum SoundType : int
{
    Temp = 0,
    Swing,
    HitEnemy,
    HitHero,
    EnemyDie,
    HeroDie,
    Shot,
    Impact,
    ShieldBlock,
    Pickup,
    ChestHit,
    ChestBurst,
    Jump,
    Land,
    Cleave,
    PowerUp,
    ShieldUp,
    SlowMotion,
    Win,
    Lose,
    Step,
}
