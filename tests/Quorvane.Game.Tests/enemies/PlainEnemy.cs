namespace Quorvane.Game.Tests.Enemies;

/// <summary>An enemy that keeps every base operation: the common set-up, and nothing on its own step,
/// so a test drives <see cref="Enemy.Chase"/> and the rest directly.</summary>
sealed class PlainEnemy() : Enemy(EnemyRole.Fighter);
