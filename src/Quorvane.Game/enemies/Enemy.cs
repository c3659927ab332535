using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Tweening;
using Quorvane.UI;

/// <summary>
/// The base of every enemy: the common data and the twelve overridable operations of its behaviour
/// (the cleave hook, chasing, the idle and run flags, attacking, taking a hit, dying, the attack and
/// hit-flash routines and the ragdoll switches). One operation reaches another only through its slot,
/// so a concrete enemy's override is the one that runs. The concrete enemies run the set-up and the step.
/// </summary>
public class Enemy : Component
{
    const string TintColor = "_TintColor";
    const float DestroyDelay = 0.5f;
    const float FaceHeroDuration = 0.2f;
    const float CleaveForce = 350f;

    [Authored] public Template damageVFX = null!;
    [Authored] public MeshRenderer renderer = null!;
    /// <summary>Root of the ragdoll skeleton: the bone colliders and bodies lie on it and below it.</summary>
    [Authored] public SceneObject rig = null!;
    /// <summary>Debris spawned on death.</summary>
    [Authored] public Template deathPrefab = null!;
    /// <summary>Loot spawned when the hit points run out.</summary>
    [Authored] public Template loot = null!;
    /// <summary>Reach in metres.</summary>
    [Authored] public float attackDistance;
    /// <summary>Attack cycle time in seconds.</summary>
    [Authored] public float attackSpeed;
    /// <summary>Playback factor of the attack animation ("AttackSpeed").</summary>
    [Authored] public float attackSpeedMultiplier;
    /// <summary>Damage of one swing at the hero.</summary>
    [Authored] public float damage;
    /// <summary>Current hit points; the authored value is the starting value.</summary>
    [Authored] public float hp;
    /// <summary>Seconds each of the hit flash's two fades takes.</summary>
    [Authored] public float hitColorChangeTime;
    /// <summary>Seconds from the start of the flash's fade-in to the start of its fade-out.</summary>
    [Authored] public float delayBetweenColorChange;
    /// <summary>Alpha the tint colour fades to at a hit.</summary>
    [Authored] public float valueToChange;
    protected internal Collider[] ragdollColliders = [];
    protected internal RigidBody[] rigidbodies = [];
    protected internal BoxCollider boxCollider = null!;
    protected internal Animator animator = null!;
    protected internal EnemyHealthBar healthBar = null!;
    protected internal GameState? gameState;
    protected internal RigidBody rb = null!;
    protected internal PlayerController player = null!;
    protected internal Encounter encounter = null!;
    protected internal NavMeshAgent agent = null!;
    /// <summary>True while the enemy is ready to start an attack (the name reads the other way round).</summary>
    protected internal bool isAttacking = true;
    protected internal bool isGameGoing;
    protected internal bool isDead;
    /// <summary>Seconds since the last attack began.</summary>
    protected internal float timer;

    public bool IsDead => isDead;
    public float Damage => damage;
    public float Hp => hp;

    // 1. The cleave's striking volume hurts a living enemy.
    protected override void OnVolumeEnter(Collider other)
    {
        if (other.Object.GetComponent<Cleave>() != null && !isDead)
            GetDamage(AbilitySystem.Instance!.CleaveDamage, CleaveForce);
    }

    // 2. One chase step: stop and attack in reach, step back at exactly the reach, else close in.
    public virtual void Chase()
    {
        var hero = player.Object.Position;
        float d = Vec3.Distance(Object.Position, hero);
        if (d < attackDistance)
        {
            agent.SetDestination(Object.Position);
            Tweens.LookAt(Object, hero, FaceHeroDuration);
            Attack();
            Staying();
        }
        else if (d == attackDistance)
        {
            animator.SetTrigger("StepBack");
        }
        else
        {
            agent.SetDestination(hero - attackDistance * Object.Forward);
        }
    }

    // 3.
    public virtual void Staying()
    {
        animator.SetBool("Staying", true);
        animator.SetBool("Running", false);
    }

    // 4.
    public virtual void Running()
    {
        animator.SetTrigger("Run");
        animator.SetBool("Staying", false);
        animator.SetBool("Running", true);
    }

    // 5.
    public virtual void Attack()
    {
        if (isAttacking) StartRoutine(AttackCoroutine());
    }

    // 6. A hit of <damage> with a push of <force> along the enemy's backward direction if it kills.
    public virtual void GetDamage(float damage, float force) => TakeHit(damage, force, healthBar);

    // The hit itself; the ranged enemy tells its own bar instead of the one found in its children.
    protected void TakeHit(float damage, float force, HealthBar bar)
    {
        Scene.Instantiate(damageVFX, Object.Position + Object.Up, Quat.Identity);
        hp -= damage;
        TraceHit(damage);
        animator.SetTrigger("Hitted");
        if (hp <= 0)
        {
            Scene.Instantiate(loot, Object.Position, Quat.Identity);
            rb.AddForce(-Object.Forward * force, ForceMode.Force);
            Die();
        }
        bar.OnValueChange(damage);
        StartRoutine(ChangeMatColor());
    }

    // 7. Acts once: leaves the hero's list and the encounter, ragdolls, leaves debris, goes away.
    public virtual void Die()
    {
        if (isDead) return;
        player.RemoveEnemyFromList(Object);
        encounter.RemoveEnemy(Object);
        GetRagdollOn();
        TraceDeath();
        Scene.Instantiate(deathPrefab, Object.Position, Quat.Identity);
        Scene.Destroy(Object, DestroyDelay);
    }

    // 8.
    public virtual IEnumerator<Wait> AttackCoroutine()
    {
        if (isDead) yield break;
        animator.SetBool("Attacking", true);
        isAttacking = false;
        yield return Wait.Seconds(attackSpeed);
        animator.SetBool("Attacking", false);
        isAttacking = true;
    }

    // 9. The hit flash on this enemy's own copy of its material.
    public virtual IEnumerator<Wait> ChangeMatColor()
    {
        renderer.Material.TweenColorAlpha(TintColor, valueToChange, hitColorChangeTime);
        yield return Wait.Seconds(delayBetweenColorChange);
        renderer.Material.TweenColorAlpha(TintColor, 0f, hitColorChangeTime);
    }

    // 10.
    public virtual void GetRagdollBits()
    {
        ragdollColliders = rig.GetComponentsInChildren<Collider>().ToArray();
        rigidbodies = rig.GetComponentsInChildren<RigidBody>().ToArray();
    }

    // 11. The ragdoll takes over and the enemy is dead.
    public virtual void GetRagdollOn()
    {
        foreach (var c in ragdollColliders) c.Enabled = true;
        foreach (var body in rigidbodies) body.IsKinematic = false;
        rb.IsKinematic = true;
        animator.Enabled = false;
        boxCollider.Enabled = false;
        isAttacking = false;
        isDead = true;
        agent.Enabled = false;
    }

    // 12. The animated body with inert bones.
    public virtual void GetRagdollOff()
    {
        foreach (var c in ragdollColliders) c.Enabled = false;
        foreach (var body in rigidbodies) body.IsKinematic = true;
        animator.Enabled = true;
        boxCollider.Enabled = true;
        GetComponent<RigidBody>()!.IsKinematic = true;
    }

    /// <summary>The trace line of a hit taken, written after the hit points changed.</summary>
    protected void TraceHit(float damage)
    {
        var t = Engine.Current.Trace;
        if (t.Enabled) t.Begin("hit").Field("target", Object.Name).Field("damage", damage).Field("hp", hp).End();
    }

    /// <summary>The trace line of the enemy's death.</summary>
    protected void TraceDeath()
    {
        var t = Engine.Current.Trace;
        if (t.Enabled) t.Begin("death").Field("object", Object.Name).End();
    }
}
