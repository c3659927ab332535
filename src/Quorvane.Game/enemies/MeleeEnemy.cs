using Quorvane.Platform;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Tweening;

/// <summary>
/// The close-combat enemy: runs up to a point a little inside its reach, backs off when the hero comes
/// too close, and swings every max(2 s, <see cref="Enemy.attackSpeed"/>). Its step runs on the physics
/// step; the swing's hit comes from an animation event (<see cref="EnemyAnimationEventReceiver"/>).
/// </summary>
public class MeleeEnemy() : Enemy(EnemyRole.Fighter)
{
    const int AttackVariants = 2;
    const float SwingTurnDuration = 0.4f;

    /// <summary>The agent's speed as authored, recorded at set-up.</summary>
    internal float agentSpeed;

    protected override void SetUpKind()
    {
        SetUpCloseCombat(AttackVariants);
        agentSpeed = agent.Speed;
    }

    protected override void OnPhysicsStep() => CloseCombatStep();

    // The chase and the attack condition are the elite's too: strict reach, swings at most every attackSpeed.
    public override void Chase() => CloseCombatChase();

    public override void Attack() => StartAttackWhen(timer >= attackSpeed);

    // Its debris one unit up; its body goes at once.
    public override void Die() => Fall(debrisRaised: true, removeAfter: 0);

    // Unlike the elite, it turns to the hero as the swing begins.
    public override IEnumerator<Wait> AttackCoroutine()
    {
        if (isDead) yield break;
        Tweens.LookAt(Object, player.Object.Position, SwingTurnDuration);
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
