using Quorvane.Platform;
using Quorvane.Platform.Physics;

/// <summary>
/// A ranged enemy's shot: aimed at where the hero stands when it is launched and never steered after. It hurts
/// the hero on contact; it is spent on the hero, on a "Shield", on a "Box" (a moment later) or when its
/// lifetime runs out. Every contact first spawns an impact effect.
/// </summary>
[Recyclable]
public class Projectile : Component
{
    const string BoxTag = "Box";
    const string ShieldTag = "Shield";
    const float BoxDestroyDelay = 0.01f;

    /// <summary>The impact effect.</summary>
    [Authored] public Template VFX = null!;
    /// <summary>Flight speed in metres per second.</summary>
    [Authored] public float speed;
    /// <summary>Seconds after launch at which an unspent projectile removes itself.</summary>
    [Authored] public float lifeTime;
    /// <summary>Damage dealt to the hero on contact.</summary>
    [Authored] public float damage;
    internal RigidBody rb = null!;

    protected override void OnBegin()
    {
        rb = GetComponent<RigidBody>()!;
        Object.LookAt(PlayerController.Instance!.Object.Position, Rotations.Up);
        rb.Velocity = Object.Forward * speed;
        StartRoutine(DestroyProjectile());
    }

    protected override void OnContact(Collision collision)
    {
        var other = collision.Other;
        CallVFX();
        var hero = other.GetComponent<PlayerController>();
        if (hero != null)
        {
            hero.GetProjectileDamage(damage);
            Scene.Destroy(Object);
        }
        else if (other.CompareTag(BoxTag))
        {
            Scene.Destroy(Object, BoxDestroyDelay);
        }
        else if (other.CompareTag(ShieldTag))
        {
            CallVFX();
            Scene.Destroy(Object);
        }
        // Anything else: it flies on (or rests) as the physics leaves it, until its lifetime ends.
    }

    void CallVFX() => Scene.Instantiate(VFX, Object.Position, Quat.Identity);

    IEnumerator<Wait> DestroyProjectile()
    {
        yield return Wait.Seconds(lifeTime);
        Scene.Destroy(Object);
    }
}
