using Quorvane.Platform;
using Quorvane.Utilities;

/// <summary>The hero: steering, targeting, the melee attack, damage, the ragdoll and the jumps.</summary>
public class PlayerController : Singleton<PlayerController>
{
    [Authored] public float attackDistance;
    [Authored] public float damage;
    [Authored] public float hp;

    public float Damage => damage;
    public float Hp => hp;
    public float AttackDistance => attackDistance;
}
