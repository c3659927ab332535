using Quorvane.Platform;

/// <summary>Sits on the melee enemy's animated object and turns the attack animation's blow into a hit on the hero.</summary>
public class EnemyAnimationEventReceiver : Component
{
    internal MeleeEnemy melee = null!;

    protected override void OnBegin()
    {
        melee = GetComponentInParent<MeleeEnemy>()!;
    }

    /// <summary>Called by the attack animation's event at the moment of the blow.</summary>
    public void DoDamage() => PlayerController.Instance!.GetDamage(melee.Damage);
}
