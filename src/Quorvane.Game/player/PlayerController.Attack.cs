/*
 * Picks the nearest entry of the enemies list as the shared target, closest, and starts the attack
 * animation on it. Attack needs closest to be set beforehand. Against an enemy it hands over to
 * AttackDelay, which times the animation, while the damage comes from
 * PlayerAnimationEvent.DoDamage on each blow.
 */
using Quorvane.Platform;
using Quorvane.Platform.Tweening;

/// <summary>The hero's target search and its attack on the target.</summary>
public partial class PlayerController
{
    const float FaceTargetDuration = 0.4f;
    const float AttackCycle = 2f;

    /// <summary>Makes the nearest member of <see cref="enemies"/> the target; a tie keeps the earlier one.</summary>
    SceneObject? FindClosestEnemies()
    {
        var position = Object.Position;
        float best = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            var member = enemies[i];
            float d2 = Vec3.DistanceSquared(position, member.Position);
            // Squared distances keep the order without a root: 3 and 4 compare as 9 and 16. With
            // no members, closest keeps its previous value.
            if (d2 < best)
            {
                closest = member;
                best = d2;
            }
        }
        return closest;
    }

    void Attack()
    {
        var target = closest!;
        var enemy = target.GetComponent<Enemy>();
        if (enemy != null)
        {
            timer = 0;
            Tweens.LookAt(Object, enemy.Object.Position, FaceTargetDuration);
            StartRoutine(AttackDelay());
        }
        else if (enemies.Count == 1 && target.GetComponent<Chest>() is { IsCanBeAttacked: true })
        {
            // A chest starts no AttackDelay, so nothing here clears the flag again.
            animator.SetBool("Attacking", true);
        }
    }

    IEnumerator<Wait> AttackDelay()
    {
        animator.SetBool("Attacking", true);
        // Reads inverted: false while the two-second cycle runs, true once it ends.
        isAttacking = false;
        yield return Wait.Seconds(AttackCycle);
        if (closest != null && closest.IsLive && !InReach(closest))
            animator.ResetTrigger("Hitted");
        animator.SetBool("Attacking", false);
        isAttacking = true;
    }
}
