using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.UI;

/// <summary>
/// The base of every enemy: the common data, the set-up every kind goes through, the steps the kinds share,
/// and the twelve overridable operations of its behaviour (the cleave hook, chasing, the idle and run flags,
/// attacking, taking a hit, dying, the attack and hit-flash routines and the ragdoll switches). One operation
/// reaches another only through its slot, so a concrete enemy's override is the one that runs.
/// </summary>
/// <remarks>
/// The operations and the shared steps are split by concern: this file holds the data, the set-up and the
/// step; <c>Enemy.Chase.cs</c> the chase and the attack; <c>Enemy.Damage.cs</c> the hits, the death and the
/// ragdoll. A new kind derives from this class, passes its <see cref="EnemyRole"/>, sets up its own parts in
/// <see cref="SetUpKind"/>, runs a step (<see cref="CloseCombatStep"/>, or its own built on
/// <see cref="FollowRound"/>) from the hook it lives on, and overrides the operations that differ.
/// </remarks>
public partial class Enemy : Component
{
    /// <summary>Hit-reaction variants ("Hit") the close fighters draw from at set-up.</summary>
    const int HitVariants = 4;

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

    /// <summary>Every kind states what it is at a glance: nothing else outside the enemies needs its type.</summary>
    protected Enemy(EnemyRole role) => Role = role;

    public bool IsDead => isDead;
    public float Damage => damage;
    public float Hp => hp;
    /// <summary>How a player sizes this enemy up at a glance (the autoplay bot weighs a fight by it).</summary>
    public EnemyRole Role { get; }

    // The set-up every kind goes through, and only once: it finds its parts, joins its encounter (an
    // encounter clears when its last listed enemy dies, so one that never joined would let it clear early),
    // shows it standing, lets the kind set up its own parts, and starts it as an animated body with inert
    // ragdoll bones. Sealed so that no kind can leave a step out.
    protected sealed override void OnBegin()
    {
        player = PlayerController.Instance!;
        encounter = GetComponentInParent<Encounter>()!;
        animator = GetComponentInChildren<Animator>()!;
        boxCollider = GetComponent<BoxCollider>()!;
        rb = GetComponent<RigidBody>()!;
        agent = GetComponent<NavMeshAgent>()!;
        encounter.AddEnemy(Object);
        animator.SetBool("Staying", true);
        SetUpKind();
        GetRagdollBits();
        GetRagdollOff();
    }

    /// <summary>The kind's own part of the set-up: the health bar its hits are told to, and its own animation
    /// parameters. The base finds the <see cref="EnemyHealthBar"/> in its children.</summary>
    protected virtual void SetUpKind() => healthBar = GetComponentInChildren<EnemyHealthBar>()!;

    /// <summary>The close fighters' own set-up: their bar, an attack variant out of
    /// <paramref name="attackVariants"/>, a hit-reaction variant drawn for the enemy's whole life, and the
    /// attack animation's playback factor.</summary>
    protected void SetUpCloseCombat(int attackVariants)
    {
        healthBar = GetComponentInChildren<EnemyHealthBar>()!;
        animator.SetInteger("Attack", Rng.Range(0, attackVariants));
        animator.SetInteger("Hit", Rng.Range(0, HitVariants));
        animator.SetFloat("AttackSpeed", attackSpeedMultiplier);
    }

    /// <summary>The close fighters' step (the melee enemy runs it on the physics step, the elite every frame):
    /// counts the time since the last swing began, follows the round, and shows it standing or running by its
    /// agent's speed.</summary>
    protected void CloseCombatStep()
    {
        timer += Time.DeltaTime;
        FollowRound(stopWhenLost: true);
        float speed = agent.Velocity.Length();
        if (speed == 0) Staying();
        if (speed > 0) Running();
    }

    /// <summary>The round's part of every kind's step: notes whether the round is going; once it is lost shows
    /// the enemy standing (with <paramref name="stopWhenLost"/> its agent stops for good too); and chases the
    /// hero while the round goes, the enemy lives and its encounter has been woken.</summary>
    protected void FollowRound(bool stopWhenLost)
    {
        var state = GameState.Instance!.State;
        isGameGoing = state == RoundState.InProgress;
        if (state == RoundState.Failed)
        {
            if (stopWhenLost) agent.Speed = 0;
            animator.SetBool("Staying", true);
        }
        if (isGameGoing && !isDead && encounter.trigger.isTriggered) Chase();
    }
}
