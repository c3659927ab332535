using Quorvane.Platform;
using Quorvane.Platform.Animation;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;
using Quorvane.UI;

namespace Quorvane.Game.Tests.Fight;

/// <summary>An enemy that keeps every base operation: the common set-up, and nothing on its own step,
/// so a test drives <see cref="Enemy.Chase"/> and the rest directly.</summary>
sealed class PlainEnemy : Enemy
{
    protected override void OnBegin()
    {
        healthBar = GetComponentInChildren<EnemyHealthBar>()!;
        player = PlayerController.Instance!;
        rb = GetComponent<RigidBody>()!;
        encounter = GetComponentInParent<Encounter>()!;
        animator = GetComponentInChildren<Animator>()!;
        boxCollider = GetComponent<BoxCollider>()!;
        agent = GetComponent<NavMeshAgent>()!;
        encounter.AddEnemy(Object);
        animator.SetBool("Staying", true);
        GetRagdollBits();
        GetRagdollOff();
    }
}
