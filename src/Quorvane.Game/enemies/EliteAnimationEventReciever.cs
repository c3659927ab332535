using Quorvane.Platform;

/// <summary>Sits on the elite model's animated object and turns the attack animation's blow into a hit on the
/// hero. It serves whichever enemy carries the model, not only the elite one.</summary>
public class EliteAnimationEventReciever : Component
{
    /// <summary>The enemy whose swing this receiver reports: the first on its own object or its parents.</summary>
    internal Enemy elite = null!;

    protected override void OnBegin()
    {
        elite = GetComponentInParent<Enemy>()!;
    }

    /// <summary>Called by the attack animation's event at the moment of the blow.</summary>
    public void DoDamage() => PlayerController.Instance!.GetDamage(elite.Damage);
}
