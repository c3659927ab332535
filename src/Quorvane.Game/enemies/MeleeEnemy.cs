using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Tweening;
using Quorvane.UI;

/// <summary>
/// The close-combat enemy: runs up to a point a little inside its reach, backs off when the hero comes
/// too close, and swings every max(2 s, <see cref="Enemy.attackSpeed"/>). Its step runs on the physics
/// step; the swing's hit comes from an animation event (<see cref="EnemyAnimationEventReceiver"/>).
/// </summary>
public class MeleeEnemy : Enemy
{
    const float SwingDuration = 2f;
    const float FaceHeroDuration = 0.2f;
    const float SwingTurnDuration = 0.4f;
    const float StepBackFactor = 1.4f;
    const float ChaseFactor = 1.2f;

    /// <summary>The agent's speed as authored, recorded at set-up.</summary>
    internal float agentSpeed;

    protected override void OnBegin()
    {
        healthBar = GetComponentInChildren<EnemyHealthBar>()!;
        player = PlayerController.Instance!;
        rb = GetComponent<RigidBody>()!;
        encounter = GetComponentInParent<Encounter>()!;
        animator = GetComponentInChildren<Animator>()!;
        boxCollider = GetComponent<BoxCollider>()!;
        agent = GetComponent<NavMeshAgent>()!;
        encounter.AddEnemy(Object);
        animator.SetBool("Staying", true);
        animator.SetInteger("Attack", Rng.Range(0, 2));
        animator.SetInteger("Hit", Rng.Range(0, 4));
        animator.SetFloat("AttackSpeed", attackSpeedMultiplier);
        agentSpeed = agent.Speed;
        GetRagdollBits();
        GetRagdollOff();
    }

    protected override void OnPhysicsStep()
    {
        timer += Time.DeltaTime;
        var state = GameState.Instance!.State;
        isGameGoing = state == RoundState.InProgress;
        if (state == RoundState.Failed)
        {
            agent.Speed = 0;
            animator.SetBool("Staying", true);
        }
        if (isGameGoing && !isDead && encounter.trigger.isTriggered) Chase();
        float speed = agent.Velocity.Length();
        if (speed == 0) Staying();
        if (speed > 0) Running();
    }

    protected override void OnVolumeEnter(Collider other) => base.OnVolumeEnter(other);

    public override void Chase()
    {
        var hero = player.Object;
        float d = Vec3.Distance(Object.Position, hero.Position);
        if (d < attackDistance)
        {
            agent.SetDestination(Object.Position);
            Tweens.LookAt(Object, hero.Position, FaceHeroDuration);
            Attack();
            Staying();
            float d2 = Vec3.Distance(Object.Position, hero.Position);
            var position = Object.Position;
            if (d2 < attackDistance / StepBackFactor)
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
            agent.SetDestination(hero.Position - Object.Forward * (attackDistance / ChaseFactor));
        }
    }

    public override void Staying() => base.Staying();

    public override void Running() => base.Running();

    public override void Attack()
    {
        if (isAttacking && timer >= attackSpeed) StartRoutine(AttackCoroutine());
    }

    public override void GetDamage(float damage, float force) => base.GetDamage(damage, force);

    public override void Die()
    {
        if (isDead) return;
        player.RemoveEnemyFromList(Object);
        encounter.RemoveEnemy(Object);
        GetRagdollOn();
        TraceDeath();
        Scene.Instantiate(deathPrefab, Object.Position + Object.Up, Quat.Identity);
        Scene.Destroy(Object);
    }

    public override IEnumerator<Wait> AttackCoroutine()
    {
        if (isDead) yield break;
        timer = 0;
        Tweens.LookAt(Object, player.Object.Position, SwingTurnDuration);
        animator.SetInteger("Attack", Rng.Range(0, 2));
        animator.SetBool("Attacking", true);
        isAttacking = false;
        yield return Wait.Seconds(SwingDuration);
        animator.SetBool("Attacking", false);
        isAttacking = true;
    }

    public override IEnumerator<Wait> ChangeMatColor() => base.ChangeMatColor();

    public override void GetRagdollBits() => base.GetRagdollBits();

    public override void GetRagdollOn() => base.GetRagdollOn();

    public override void GetRagdollOff() => base.GetRagdollOff();
}
