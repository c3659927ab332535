using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Tweening;
using Quorvane.UI;
using Quorvane.Utilities;

/// <summary>
/// The hero: steered by the "Movement" stick, it attacks the nearest target on its own while it stands,
/// takes melee blows and projectiles, falls as a ragdoll when its hit points run out, and reacts to the
/// level's volumes (wake-up, jump, obstacle, loot).
/// </summary>
public partial class PlayerController : Singleton<PlayerController>
{
    const string JoystickName = "Movement";
    const string EnemyTag = "Enemy";
    const string TintColor = "_TintColor";
    const float LeverHeldTilt = 12f;
    const float LeverReleasedTilt = 6f;
    const float LeverTurnDuration = 0.7f;
    const float FaceTravelDuration = 0.2f;

    /// <summary>Spawned at each hit the hero takes.</summary>
    [Authored] public Template damageVFX = null!;
    /// <summary>Spawned where the hero picks up loot.</summary>
    [Authored] public Template lootVFX = null!;
    /// <summary>Spawned when the hero lands after a jump.</summary>
    [Authored] public Template landVFX = null!;
    [Authored] public ParticleEffect leftHandVFX = null!;
    [Authored] public ParticleEffect rightHandVFX = null!;
    [Authored] public PlayerHealthBar healthBar = null!;
    /// <summary>The body mesh: it flashes at a hit.</summary>
    [Authored] public MeshRenderer renderer = null!;
    [Authored] public Material powerUpMaterial = null!;
    [Authored] public Material hitMaterial = null!;
    /// <summary>Tilted while the stick is held.</summary>
    [Authored] public SceneObject handLever = null!;
    /// <summary>Root of the ragdoll skeleton: the bone colliders and bodies lie on it and below it.</summary>
    [Authored] public SceneObject rig = null!;
    [Authored] public SceneObject shield = null!;
    [Authored] public Animator shieldAnimator = null!;
    /// <summary>The hero's body: it takes the stick's velocity; kinematic during a jump and after death.</summary>
    [Authored] public RigidBody rb = null!;
    /// <summary>Stick-to-velocity factor; multiplied by the frame time.</summary>
    [Authored] public float speed;
    /// <summary>Reach in metres: a target at this distance or closer can be attacked and struck.</summary>
    [Authored] public float attackDistance;
    /// <summary>Least time in seconds between the starts of two attacks on enemies.</summary>
    [Authored] public float attackSpeed;
    /// <summary>Playback factor of the attack animation ("AttackSpeed").</summary>
    [Authored] public float attackSpeedMultiplier;
    /// <summary>Damage of one strike.</summary>
    [Authored] public float damage;
    /// <summary>Current hit points; the authored value is the starting value.</summary>
    [Authored] public float hp;
    /// <summary>Seconds each of the hit flash's two fades takes.</summary>
    [Authored] public float hitColorChange;
    /// <summary>Seconds from the start of the flash's fade-in to the start of its fade-out.</summary>
    [Authored] public float delayBetweenColorChange;
    /// <summary>Alpha the flash colour fades to.</summary>
    [Authored] public float valueToChange;
    internal VirtualCamera cam = null!;
    internal Collider[] ragdollColliders = [];
    internal RigidBody[] rigidbodies = [];
    internal BoxCollider boxCollider = null!;
    internal Animator animator = null!;
    /// <summary>Every object tagged "Enemy" when the hero began; the dying leave it.</summary>
    internal List<SceneObject> enemies = new();
    internal SceneObject? closest;
    internal NavMeshAgent agent = null!;
    internal GameState? gameState;
    internal ColorRGBA color;
    internal bool isWalking;
    /// <summary>True while the hero is ready to start an attack (the name reads the other way round).</summary>
    internal bool isAttacking = true;
    internal bool isGameGoing;
    internal bool isShieldActivated;
    internal bool isChestAttacked;
    internal float attackSpeedWithoutBuff;
    internal float damageWithoutBuff;
    /// <summary>Seconds since the last attack on an enemy started.</summary>
    internal float timer;

    public SceneObject? Closest => closest;
    public Animator Animator => animator;
    public float Damage => damage;
    public float Hp => hp;
    public float AttackDistance => attackDistance;

    protected override void OnBegin()
    {
        cam = VirtualCamera.First!;
        boxCollider = GetComponent<BoxCollider>()!;
        animator = GetComponentInChildren<Animator>()!;
        agent = GetComponent<NavMeshAgent>()!;
        enemies = Scene.FindAllWithTag(EnemyTag);
        animator.SetBool("Staying", true);
        animator.SetInteger("Attack", Rng.Range(0, 4));
        animator.SetInteger("Hit", Rng.Range(0, 4));
        animator.SetFloat("AttackSpeed", attackSpeedMultiplier);
        GetRagdollBits();
        GetRagdollOff();
        attackSpeedWithoutBuff = attackSpeed;
        damageWithoutBuff = damage;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        isGameGoing = GameState.Instance!.State == RoundState.InProgress;
        if (GameState.Instance!.State == RoundState.Failed)
        {
            agent.Speed = 0;
            Staying();
            animator.SetBool("Attacking", false);
        }
        if (!isGameGoing || isChestAttacked)
        {
            rb.Velocity = Vec3.Zero;
            Staying();
            return;
        }

        var stick = Joystick.Find(JoystickName);
        if (stick != null && stick.IsHeld)
        {
            Tweens.Rotate(handLever, new Vec3(LeverHeldTilt, 0, 0), LeverTurnDuration);
            float h = stick.Horizontal;
            float v = stick.Vertical;
            rb.Velocity = new Vec3(h * speed * dt, 0, v * speed * dt);
            isWalking = true;
            FaceTravel(h, v);
            if (rb.Velocity.Length() > 0) Running();
        }
        else
        {
            Tweens.Rotate(handLever, new Vec3(LeverReleasedTilt, 0, 0), LeverTurnDuration);
            rb.Velocity = Vec3.Zero;
            Staying();
            isWalking = false;
        }

        FindClosestEnemies();
        if (closest == null || !closest.IsLive) return;
        if (InReach(closest) && !isWalking && isAttacking && timer >= attackSpeed)
            Attack();
        if (closest.IsLive && !InReach(closest))
            animator.SetBool("Attacking", false);
    }

    // Turns the hero towards (x + h, y, z + v): its direction of travel in the horizontal plane.
    void FaceTravel(float h, float v)
    {
        var p = Object.Position;
        Tweens.LookAt(Object, new Vec3(p.X + h, p.Y, p.Z + v), FaceTravelDuration);
    }

    void Staying()
    {
        animator.SetBool("Staying", true);
        animator.SetBool("Running", false);
    }

    void Running()
    {
        animator.SetTrigger("Run");
        animator.SetBool("Running", true);
        animator.SetBool("Staying", false);
    }

    /// <summary>Takes the first occurrence of <paramref name="enemy"/> out of the hero's targets.</summary>
    public void RemoveEnemyFromList(SceneObject enemy) => enemies.Remove(enemy);

    /// <summary>The chest has burst: the hero stops for good from the next frame on.</summary>
    public void ChestAttacked()
    {
        isChestAttacked = true;
        animator.SetBool("Attacking", false);
    }

    /// <summary>True when a blow now would reach <paramref name="target"/>.</summary>
    public bool InReach(SceneObject target) => Vec3.Distance(Object.Position, target.Position) <= attackDistance;
}
