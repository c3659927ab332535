using Quorvane.Platform;

/// <summary>Sits on the melee model's animated object and turns the attack animation's blow into a hit on the
/// hero. It serves whichever enemy carries the model, not only the melee one.</summary>
public class EnemyAnimationEventReceiver : Component
{
    /// <summary>The enemy whose swing this receiver reports: the first on its own object or its parents.</summary>
    internal Enemy melee = null!;

    protected override void OnBegin()
    {
        melee = GetComponentInParent<Enemy>()!;
    }

    /// <summary>Called by the attack animation's event at the moment of the blow.</summary>
    public void DoDamage() => PlayerController.Instance!.GetDamage(melee.Damage);
}
