using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.UI;

/// <summary>
/// The shooting enemy: closes in until the hero is within its reach (its reach included), then stands, faces
/// the hero and fires a <see cref="Projectile"/> from <see cref="shootPosition"/> every
/// <see cref="Enemy.attackSpeed"/> seconds; it steps back only when the hero is almost on top of it. Its step
/// runs every frame; it tells its own <see cref="HealthBar"/> of each hit.
/// </summary>
public class RangeEnemy : Enemy
{
    // A fixed step-back distance (2.2 / 1.4 m), whatever the reach.
    const float StepBackDistance = 2.2f / 1.4f;

    /// <summary>The projectile fired at each attack.</summary>
    [Authored] public Template projectile = null!;
    /// <summary>The point on the body the projectiles leave from.</summary>
    [Authored] public SceneObject shootPosition = null!;
    /// <summary>Its health bar, in place of the base one.</summary>
    internal RangeHealthBar HealthBar = null!;

    protected override void OnBegin()
    {
        player = PlayerController.Instance!;
        encounter = GetComponentInParent<Encounter>()!;
        HealthBar = GetComponentInChildren<RangeHealthBar>()!;
        animator = GetComponentInChildren<Animator>()!;
        boxCollider = GetComponent<BoxCollider>()!;
        rb = GetComponent<RigidBody>()!;
        agent = GetComponent<NavMeshAgent>()!;
        encounter.AddEnemy(Object);
        animator.SetBool("Staying", true);
        GetRagdollBits();
        GetRagdollOff();
    }

    protected override void OnFrame()
    {
        var state = GameState.Instance!.State;
        isGameGoing = state == RoundState.InProgress;
        if (state == RoundState.Failed) animator.SetBool("Staying", true);
        if (isGameGoing && !isDead && encounter.trigger.isTriggered) Chase();
        if (agent.Velocity.Length() == 0) Staying();
    }

    protected override void OnVolumeEnter(Collider other) => base.OnVolumeEnter(other);

    public override void Chase()
    {
        var hero = player.Object;
        float d = Vec3.Distance(Object.Position, hero.Position);
        if (d <= attackDistance)
        {
            Staying();
            agent.SetDestination(Object.Position);
            Attack();
            Object.LookAt(hero.Position, Rotations.Up);
            float d2 = Vec3.Distance(Object.Position, hero.Position);
            var position = Object.Position;
            if (d2 <= StepBackDistance)
            {
                agent.SetDestination(position + hero.Forward);
                animator.SetBool("StepBack", true);
            }
            else
            {
                agent.SetDestination(position);
                animator.SetBool("StepBack", false);
            }
        }
        else
        {
            agent.SetDestination(hero.Position - Object.Forward * attackDistance);
            Running();
        }
    }

    public override void Staying() => base.Staying();

    public override void Running() => base.Running();

    public override void Attack()
    {
        if (isAttacking && isGameGoing) StartRoutine(AttackCoroutine());
    }

    public override void GetDamage(float damage, float force) => TakeHit(damage, force, HealthBar);

    public override void Die()
    {
        if (isDead) return;
        player.RemoveEnemyFromList(Object);
        encounter.RemoveEnemy(Object);
        GetRagdollOn();
        TraceDeath();
        Scene.Instantiate(deathPrefab, Object.Position, Quat.Identity);
        Scene.Destroy(Object);
    }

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

    public override IEnumerator<Wait> ChangeMatColor() => base.ChangeMatColor();

    public override void GetRagdollBits() => base.GetRagdollBits();

    public override void GetRagdollOn() => base.GetRagdollOn();

    public override void GetRagdollOff() => base.GetRagdollOff();
}
