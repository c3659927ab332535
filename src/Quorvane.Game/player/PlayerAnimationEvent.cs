using Quorvane.Platform;

/// <summary>Sits on the hero's animated model and turns each blow of its attack animation into a strike on
/// the hero's target, if the target is still in reach.</summary>
public class PlayerAnimationEvent : Component
{
    const float StrikeForce = 250f;

    internal PlayerController player = null!;

    protected override void OnBegin()
    {
        player = GetComponentInParent<PlayerController>()!;
    }

    /// <summary>Called by the attack animation's event at the moment of the blow.</summary>
    public void DoDamage()
    {
        var target = player.Closest;
        if (target == null || !target.IsLive) return;
        if (!player.InReach(target)) return;
        player.Animator.SetInteger("Attack", Rng.Range(0, 4));
        var enemy = target.GetComponent<Enemy>();
        if (enemy != null && !enemy.IsDead)
        {
            enemy.GetDamage(player.Damage, StrikeForce);
            return;
        }
        var chest = target.GetComponent<Chest>();
        if (chest != null && chest.IsCanBeAttacked) chest.GetDamage(player.Damage);
    }
}
