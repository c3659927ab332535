using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Physics;

/// <summary>The hero's hits taken, its death and its ragdoll.</summary>
public partial class PlayerController
{
    const float SidePush = 350f;
    const float UpPush = 200f;

    /// <summary>A melee blow; it lands only while the hero's own target is within the hero's reach.</summary>
    public void GetDamage(float damage)
    {
        if (closest == null || !closest.IsLive || !InReach(closest)) return;
        Scene.Instantiate(damageVFX, Object.Position + Object.Up, Quat.Identity);
        float loss = Loss(damage);
        hp -= loss;
        TraceHit(loss);
        healthBar.OnValueChange(loss);
        if (hp <= 0) Die();
        StartRoutine(ChangeMatColor());
    }

    /// <summary>A projectile's hit; it always lands.</summary>
    public void GetProjectileDamage(float damage)
    {
        Scene.Instantiate(damageVFX, Object.Position + Object.Up, Quat.Identity);
        float loss = Loss(damage);
        hp -= loss;
        TraceHit(loss);
        if (hp <= 0) Die();
        healthBar.OnValueChange(loss);
        StartRoutine(ChangeMatColor());
    }

    /// <summary>What a hit of <paramref name="damage"/> costs: the shield lets its percentage through.</summary>
    float Loss(float damage) =>
        isShieldActivated ? AbilitySystem.Instance!.ShieldReduction * damage / 100 : damage;

    // No guard of its own: every hit at or below zero hit points pushes the ragdoll again, and the round
    // state ignores the repeated loss.
    void Die()
    {
        bool first = boxCollider.Enabled;
        GetRagdollOn();
        if (first) TraceDeath();
        GameState.Instance!.Lose();
    }

    IEnumerator<Wait> ChangeMatColor()
    {
        renderer.Material.TweenColorAlpha(TintColor, valueToChange, hitColorChange);
        yield return Wait.Seconds(delayBetweenColorChange);
        renderer.Material.TweenColorAlpha(TintColor, 0f, hitColorChange);
    }

    public void GetRagdollBits()
    {
        ragdollColliders = rig.GetComponentsInChildren<Collider>().ToArray();
        rigidbodies = rig.GetComponentsInChildren<RigidBody>().ToArray();
    }

    public void GetRagdollOff()
    {
        foreach (var c in ragdollColliders) c.Enabled = false;
        foreach (var body in rigidbodies) body.IsKinematic = true;
        animator.Enabled = true;
        boxCollider.Enabled = true;
    }

    /// <summary>The ragdoll takes over, thrown forward-right, forward or backward (drawn once), each bone
    /// with its own strength.</summary>
    public void GetRagdollOn()
    {
        int k = Rng.Range(0, 3);
        foreach (var c in ragdollColliders) c.Enabled = true;
        foreach (var body in rigidbodies)
        {
            float p = Rng.Range(300, 650);
            body.IsKinematic = false;
            var right = Object.Right;
            var forward = Object.Forward;
            var up = Object.Up;
            var force = k switch
            {
                2 => right * SidePush + forward * p + up * UpPush,
                1 => forward * p + up * UpPush,
                _ => up * UpPush - forward * p,
            };
            body.AddForce(force, ForceMode.Force);
        }
        rb.IsKinematic = true;
        animator.Enabled = false;
        boxCollider.Enabled = false;
        isAttacking = false;
        agent.Enabled = false;
    }

    void TraceHit(float loss)
    {
        var t = Engine.Current.Trace;
        if (t.Enabled) t.Begin("hit").Field("target", Object.Name).Field("damage", loss).Field("hp", hp).End();
    }

    void TraceDeath()
    {
        var t = Engine.Current.Trace;
        if (t.Enabled) t.Begin("death").Field("object", Object.Name).End();
    }
}
