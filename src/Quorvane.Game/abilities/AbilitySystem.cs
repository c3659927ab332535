using Quorvane.Platform;
using Quorvane.Utilities;

/// <summary>The three abilities, their buttons and cooldowns, and the values their effects read.</summary>
public class AbilitySystem : Singleton<AbilitySystem>
{
    [Authored] public float cleaveDamage;
    [Authored] public float shieldReduction;

    public float CleaveDamage => cleaveDamage;
    public float ShieldReduction => shieldReduction;
}
