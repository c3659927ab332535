using Quorvane.Platform;

namespace Quorvane.Game.Tests.Enemies;

/// <summary>
/// A fourth kind of enemy, added the way a new one would be: it wears the melee enemy's model (and with it that
/// model's swing receiver), goes through the common set-up, runs the close fighters' step every frame and their
/// chase, and swings once its swing clock reaches <see cref="Enemy.attackSpeed"/>; its death is the base one
/// (debris at its feet, the body gone half a second later). It is an ordinary fighter unless a kind made from it
/// says otherwise.
/// </summary>
class Lancer(EnemyRole role) : Enemy(role)
{
    public Lancer() : this(EnemyRole.Fighter) { }

    /// <summary>The melee model's attack clips.</summary>
    const int AttackVariants = 2;

    protected override void SetUpKind() => SetUpCloseCombat(AttackVariants);

    protected override void OnFrame() => CloseCombatStep();

    public override void Chase() => CloseCombatChase();

    public override void Attack() => StartAttackWhen(timer >= attackSpeed);

    public override IEnumerator<Wait> AttackCoroutine()
    {
        if (isDead) yield break;
        BeginSwing(AttackVariants);
        yield return Wait.Seconds(SwingDuration);
        EndSwing();
    }
}

/// <summary>The lancer saying it is a big one.</summary>
sealed class BigLancer() : Lancer(EnemyRole.Big);
