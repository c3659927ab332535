using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Tweening;
using Quorvane.UI;

/// <summary>
/// The elite close-combat enemy: it keeps its distance like the melee enemy, but its step runs every frame,
/// it picks among three attack variants, it does not turn to the hero when a swing begins, and it leaves its
/// debris at its feet. The swing's hit comes from an animation event (<see cref="EliteAnimationEventReciever"/>).
/// </summary>
public class EliteEnemy : Enemy
{
    const int AttackVariants = 3;
    const int HitVariants = 4;
    const float SwingDuration = 2f;
    const float FaceHeroDuration = 0.2f;
    const float StepBackFactor = 1.4f;
    const float ChaseFactor = 1.2f;

    protected override void OnBegin()
    {
        healthBar = GetComponentInChildren<EnemyHealthBar>()!;
        player = PlayerController.Instance!;
        encounter = GetComponentInParent<Encounter>()!;
        animator = GetComponentInChildren<Animator>()!;
        boxCollider = GetComponent<BoxCollider>()!;
        agent = GetComponent<NavMeshAgent>()!;
        rb = GetComponent<RigidBody>()!;
        encounter.AddEnemy(Object);
        animator.SetBool("Staying", true);
        animator.SetInteger("Attack", Rng.Range(0, AttackVariants));
        animator.SetInteger("Hit", Rng.Range(0, HitVariants));
        animator.SetFloat("AttackSpeed", attackSpeedMultiplier);
        GetRagdollBits();
        GetRagdollOff();
    }

    protected override void OnFrame()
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
        Scene.Instantiate(deathPrefab, Object.Position, Quat.Identity);
        Scene.Destroy(Object);
    }

    // A swing in one of three variants; unlike the melee enemy's it does not turn the enemy.
    public override IEnumerator<Wait> AttackCoroutine()
    {
        if (isDead || !isGameGoing) yield break;
        timer = 0;
        animator.SetInteger("Attack", Rng.Range(0, AttackVariants));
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
