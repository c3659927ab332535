using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Physics;
using Quorvane.UI;

/// <summary>The enemy's hits taken, its death and its ragdoll.</summary>
public partial class Enemy
{
    const string TintColor = "_TintColor";
    const float DestroyDelay = 0.5f;
    const float CleaveForce = 350f;

    // 1. The cleave's striking volume hurts a living enemy.
    protected override void OnVolumeEnter(Collider other)
    {
        if (other.Object.GetComponent<Cleave>() != null && !isDead)
            GetDamage(AbilitySystem.Instance!.CleaveDamage, CleaveForce);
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

    // 7. Acts once: leaves the hero's list and the encounter, ragdolls, leaves debris, goes away half a second later.
    public virtual void Die() => Fall(debrisRaised: false, removeAfter: DestroyDelay);

    /// <summary>The death every kind goes through, once: it leaves the hero's targets and its encounter (the
    /// last one out clears the encounter), the ragdoll takes over, its debris is spawned (one unit up with
    /// <paramref name="debrisRaised"/>, else at its feet) and its object is removed
    /// <paramref name="removeAfter"/> seconds later (0: at the end of this frame).</summary>
    protected void Fall(bool debrisRaised, float removeAfter)
    {
        if (isDead) return;
        player.RemoveEnemyFromList(Object);
        encounter.RemoveEnemy(Object);
        GetRagdollOn();
        TraceDeath();
        var debrisAt = debrisRaised ? Object.Position + Object.Up : Object.Position;
        Scene.Instantiate(deathPrefab, debrisAt, Quat.Identity);
        Scene.Destroy(Object, removeAfter);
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
