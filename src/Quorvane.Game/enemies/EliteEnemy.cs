using Quorvane.Platform;
using Quorvane.Platform.Physics;

/// <summary>
/// The elite close-combat enemy: it keeps its distance like the melee enemy, but its step runs every frame,
/// it picks among three attack variants, it does not turn to the hero when a swing begins, and it leaves its
/// debris at its feet. The swing's hit comes from an animation event (<see cref="EliteAnimationEventReciever"/>).
/// </summary>
public class EliteEnemy() : Enemy(EnemyRole.Big)
{
    const int AttackVariants = 3;

    protected override void SetUpKind() => SetUpCloseCombat(AttackVariants);

    protected override void OnFrame() => CloseCombatStep();

    // The melee enemy's chase and attack condition.
    public override void Chase() => CloseCombatChase();

    public override void Attack() => StartAttackWhen(timer >= attackSpeed);

    // Its debris at its feet; its body goes at once.
    public override void Die() => Fall(debrisRaised: false, removeAfter: 0);

    // A swing in one of three variants, only while the round goes; unlike the melee enemy's it does not turn the enemy.
    public override IEnumerator<Wait> AttackCoroutine()
    {
        if (isDead || !isGameGoing) yield break;
        BeginSwing(AttackVariants);
        yield return Wait.Seconds(SwingDuration);
        EndSwing();
    }

    // The rest as the base.
    protected override void OnVolumeEnter(Collider other) => base.OnVolumeEnter(other);

    public override void Staying() => base.Staying();

    public override void Running() => base.Running();

    public override void GetDamage(float damage, float force) => base.GetDamage(damage, force);

    public override IEnumerator<Wait> ChangeMatColor() => base.ChangeMatColor();

    public override void GetRagdollBits() => base.GetRagdollBits();

    public override void GetRagdollOn() => base.GetRagdollOn();

    public override void GetRagdollOff() => base.GetRagdollOff();
}
