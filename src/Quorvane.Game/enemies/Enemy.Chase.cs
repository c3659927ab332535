using Quorvane.Platform;
using Quorvane.Platform.Tweening;

/// <summary>The enemy's chase and attack: the base operations and the steps the kinds build theirs from.</summary>
public partial class Enemy
{
    const float FaceHeroDuration = 0.2f;
    /// <summary>The close fighters back off when the hero is nearer than their reach divided by this.</summary>
    const float StepBackFactor = 1.4f;
    /// <summary>The close fighters head for a point their reach divided by this short of the hero: inside the
    /// reach, so an approaching one arrives in reach and stops.</summary>
    const float ChaseFactor = 1.2f;
    /// <summary>A close fighter's swing lasts this long whatever its <see cref="attackSpeed"/>.</summary>
    protected const float SwingDuration = 2f;

    // 2. One chase step: stop and attack in reach, step back at exactly the reach, else close in.
    public virtual void Chase()
    {
        var hero = player.Object.Position;
        float d = Vec3.Distance(Object.Position, hero);
        if (d < attackDistance)
        {
            agent.SetDestination(Object.Position);
            Tweens.LookAt(Object, hero, FaceHeroDuration);
            Attack();
            Staying();
        }
        else if (d == attackDistance)
        {
            animator.SetTrigger("StepBack");
        }
        else
        {
            agent.SetDestination(ChasePoint(attackDistance));
        }
    }

    // 3.
    public virtual void Staying()
    {
        animator.SetBool("Staying", true);
        animator.SetBool("Running", false);
    }

    // 4.
    public virtual void Running()
    {
        animator.SetTrigger("Run");
        animator.SetBool("Staying", false);
        animator.SetBool("Running", true);
    }

    // 5.
    public virtual void Attack() => StartAttackWhen(true);

    // 8.
    public virtual IEnumerator<Wait> AttackCoroutine()
    {
        if (isDead) yield break;
        animator.SetBool("Attacking", true);
        isAttacking = false;
        yield return Wait.Seconds(attackSpeed);
        animator.SetBool("Attacking", false);
        isAttacking = true;
    }

    /// <summary>
    /// The close fighters' chase (melee and elite). The reach is strict: the hero at exactly
    /// <see cref="attackDistance"/> is out of it. In reach the enemy stops, turns to the hero over 0.2 s, swings
    /// when ready and backs off while the hero is nearer than the reach / 1.4; out of reach it heads for the
    /// point reach / 1.2 short of the hero.
    /// </summary>
    protected void CloseCombatChase()
    {
        var hero = player.Object;
        float d = Vec3.Distance(Object.Position, hero.Position);
        if (d < attackDistance)
        {
            agent.SetDestination(Object.Position);
            Tweens.LookAt(Object, hero.Position, FaceHeroDuration);
            Attack();
            Staying();
            KeepDistance(Vec3.Distance(Object.Position, hero.Position) < attackDistance / StepBackFactor);
        }
        else
        {
            agent.SetDestination(ChasePoint(attackDistance / ChaseFactor));
        }
    }

    /// <summary>The point <paramref name="shortBy"/> metres short of the hero along the enemy's present facing:
    /// where a chasing enemy heads.</summary>
    protected Vec3 ChasePoint(float shortBy) => player.Object.Position - Object.Forward * shortBy;

    /// <summary>In reach: backs off towards one unit along the hero's facing ("StepBack" on) when the hero is
    /// <paramref name="tooClose"/>, else holds its place ("StepBack" off).</summary>
    protected void KeepDistance(bool tooClose)
    {
        var position = Object.Position;
        if (tooClose)
        {
            agent.SetDestination(position + player.Object.Forward);
            animator.SetBool("StepBack", true);
        }
        else
        {
            agent.SetDestination(position);
            animator.SetBool("StepBack", false);
        }
    }

    /// <summary>Starts the attack routine when the enemy is ready and the kind's own condition
    /// <paramref name="allowed"/> holds. The routine's first step clears <see cref="isAttacking"/> at once, so
    /// no second attack starts while one runs.</summary>
    protected void StartAttackWhen(bool allowed)
    {
        if (isAttacking && allowed) StartRoutine(AttackCoroutine());
    }

    /// <summary>The start of a close fighter's swing, after the kind's own opening: restarts the swing clock,
    /// picks a new attack variant out of <paramref name="attackVariants"/> and plays "Attacking"; the enemy is
    /// not ready again until <see cref="EndSwing"/>, <see cref="SwingDuration"/> later. The blow itself comes
    /// from the attack animation's event.</summary>
    protected void BeginSwing(int attackVariants)
    {
        timer = 0;
        animator.SetInteger("Attack", Rng.Range(0, attackVariants));
        animator.SetBool("Attacking", true);
        isAttacking = false;
    }

    /// <summary>The end of a close fighter's swing: "Attacking" off, ready again.</summary>
    protected void EndSwing()
    {
        animator.SetBool("Attacking", false);
        isAttacking = true;
    }
}
