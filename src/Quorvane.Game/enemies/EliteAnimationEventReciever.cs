using Quorvane.Platform;

/// <summary>Sits on the elite enemy's animated object and turns the attack animation's blow into a hit on the hero.</summary>
public class EliteAnimationEventReciever : Component
{
    internal EliteEnemy elite = null!;

    protected override void OnBegin()
    {
        elite = GetComponentInParent<EliteEnemy>()!;
    }

    /// <summary>Called by the attack animation's event at the moment of the blow.</summary>
    public void DoDamage() => PlayerController.Instance!.GetDamage(elite.Damage);
}
