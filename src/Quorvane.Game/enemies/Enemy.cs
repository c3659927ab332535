using Quorvane.Platform;

/// <summary>The base of every enemy: common data and the twelve overridable operations of its behaviour.</summary>
public class Enemy : Component
{
    [Authored] public float damage;
    [Authored] public float hp;
    protected bool isDead;

    public bool IsDead => isDead;
    public float Damage => damage;
    public float Hp => hp;
}
