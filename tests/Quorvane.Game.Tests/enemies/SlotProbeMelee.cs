/*
 * Passes every overridden call straight on to MeleeEnemy after adding the method's name to one
 * shared list, so the enemy behaves as usual while a test reads which overrides were reached, and
 * in what order. A name is added before the base method runs, so a call made from inside another
 * is listed after its caller.
 */
using Quorvane.Platform;

namespace Quorvane.Game.Tests.Enemies;

/// <summary>A melee enemy that notes each operation reached through its overridable slot.</summary>
sealed class SlotProbeMelee : MeleeEnemy
{
    public readonly List<string> Calls = new();

    public override void Chase() { Calls.Add(nameof(Chase)); base.Chase(); }
    public override void Staying() { Calls.Add(nameof(Staying)); base.Staying(); }
    public override void Running() { Calls.Add(nameof(Running)); base.Running(); }
    public override void Attack() { Calls.Add(nameof(Attack)); base.Attack(); }
    public override void GetDamage(float damage, float force) { Calls.Add(nameof(GetDamage)); base.GetDamage(damage, force); }
    public override void Die() { Calls.Add(nameof(Die)); base.Die(); }
    /// <summary>
    /// This is no iterator itself, so the name is noted when the routine is requested, not when it
    /// is first advanced.
    /// </summary>
    public override IEnumerator<Wait> AttackCoroutine() { Calls.Add(nameof(AttackCoroutine)); return base.AttackCoroutine(); }
    public override IEnumerator<Wait> ChangeMatColor() { Calls.Add(nameof(ChangeMatColor)); return base.ChangeMatColor(); }
    public override void GetRagdollBits() { Calls.Add(nameof(GetRagdollBits)); base.GetRagdollBits(); }
    public override void GetRagdollOn() { Calls.Add(nameof(GetRagdollOn)); base.GetRagdollOn(); }
    public override void GetRagdollOff() { Calls.Add(nameof(GetRagdollOff)); base.GetRagdollOff(); }
}
