using Quorvane.Platform;
using Quorvane.Platform.Physics;
using Quorvane.UI;

/// <summary>
/// The shooting enemy: closes in until the hero is within its reach (its reach included), then stands, faces
/// the hero and fires a <see cref="Projectile"/> from <see cref="shootPosition"/> every
/// <see cref="Enemy.attackSpeed"/> seconds; it steps back only when the hero is almost on top of it. Its step
/// runs every frame; it tells its own <see cref="HealthBar"/> of each hit.
/// </summary>
public class RangeEnemy() : Enemy(EnemyRole.Shooter)
{
    /// <summary>How far inside its reach, beyond its agent's stopping distance, the caster's chase point lies.</summary>
    const float ReachMargin = 0.1f;
    // A fixed step-back distance (2.2 / 1.4 m), whatever the reach.
    const float StepBackDistance = 2.2f / 1.4f;

    /// <summary>The projectile fired at each attack.</summary>
    [Authored] public Template projectile = null!;
    /// <summary>The point on the body the projectiles leave from.</summary>
    [Authored] public SceneObject shootPosition = null!;
    /// <summary>Its health bar, in place of the base one.</summary>
    internal RangeHealthBar HealthBar = null!;

    // Its own bar in place of the base one; no animation parameters of its own.
    protected override void SetUpKind() => HealthBar = GetComponentInChildren<RangeHealthBar>()!;

    // The round's part only: no swing clock, the agent is not stopped when the round is lost, and the run
    // flags come from the chase.
    protected override void OnFrame()
    {
        FollowRound(stopWhenLost: false);
        if (agent.Velocity.Length() == 0) Staying();
    }

    public override void Chase()
    {
        var hero = player.Object;
        float d = Vec3.Distance(Object.Position, hero.Position);
        // The reach is inclusive, unlike the close fighters': the hero at exactly attackDistance is shot at.
        if (d <= attackDistance)
        {
            Staying();
            agent.SetDestination(Object.Position);
            Attack();
            // It turns at once, with no tween, after the shot has left (the shot aims itself).
            Object.LookAt(hero.Position, Rotations.Up);
            KeepDistance(Vec3.Distance(Object.Position, hero.Position) <= StepBackDistance);
        }
        else
        {
            // Just inside the reach: an agent stops within its stopping distance of the point, so a point on
            // the reach itself would leave the caster short of it, out of reach for good.
            agent.SetDestination(ChasePoint(MathF.Max(0, attackDistance - MathF.Max(0, agent.StoppingDistance) - ReachMargin)));
            Running();
        }
    }

    // No swing clock: it fires whenever ready while the round goes.
    public override void Attack() => StartAttackWhen(isGameGoing);

    public override void GetDamage(float damage, float force) => TakeHit(damage, force, HealthBar);

    // Its debris at its feet; its body goes at once.
    public override void Die() => Fall(debrisRaised: false, removeAfter: 0);

    // One shot, then the wait of the attack interval before the next can leave.
    public override IEnumerator<Wait> AttackCoroutine()
    {
        if (isDead) yield break;
        Scene.Instantiate(projectile, shootPosition.Position, Quat.Identity);
        animator.SetTrigger("Attacking");
        isAttacking = false;
        yield return Wait.Seconds(attackSpeed);
        isAttacking = true;
    }

    // The rest as the base.
    protected override void OnVolumeEnter(Collider other) => base.OnVolumeEnter(other);

    public override void Staying() => base.Staying();

    public override void Running() => base.Running();

    public override IEnumerator<Wait> ChangeMatColor() => base.ChangeMatColor();

    public override void GetRagdollBits() => base.GetRagdollBits();

    public override void GetRagdollOn() => base.GetRagdollOn();

    public override void GetRagdollOff() => base.GetRagdollOff();
}
