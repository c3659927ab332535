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
    /// <summary>Room kept between two enemies' bodies when the chase spreads them round the hero, in metres.</summary>
    const float SpreadSlack = 0.1f;
    /// <summary>A close fighter's swing lasts this long whatever its <see cref="attackSpeed"/>.</summary>
    protected const float SwingDuration = 2f;

    /// <summary>Which way round the hero the chase point moves while the straight way in is taken (+1 or −1;
    /// 0 while it is free).</summary>
    float spreadSide;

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

    /// <summary>The point <paramref name="shortBy"/> metres from the hero on the enemy's side of him: where a
    /// chasing enemy heads (for one running at the hero, the point that far short of him along its facing).
    /// Where a fellow of its encounter who is nearer the hero already stands, the point moves round the hero,
    /// a body's width at a time, to the nearest free place, so enemies coming from one side spread round him
    /// instead of queueing behind one another.</summary>
    protected Vec3 ChasePoint(float shortBy)
    {
        var hero = player.Object.Position;
        var from = Object.Position - hero;
        float mine = Flat(from);
        var bearing = mine > 1e-4f ? new Vec3(from.X / mine, 0, from.Z / mine) : FlatBackward();
        var straight = hero + bearing * shortBy;
        var blocker = Blocker(straight, mine);
        if (blocker == null || shortBy <= 0)
        {
            spreadSide = 0;
            return straight;
        }

        // First round the side away from the one in the way (a fixed side when it stands dead ahead), and
        // that side again for as long as the way stays taken, so the enemy does not turn back and forth.
        if (spreadSide == 0)
        {
            var toBlocker = blocker.Object.Position - hero;
            float cross = bearing.X * toBlocker.Z - bearing.Z * toBlocker.X;
            spreadSide = cross > 0 ? -1 : cross < 0 ? 1 : (encounter.enemies.IndexOf(Object) & 1) == 0 ? 1 : -1;
        }
        float away = spreadSide;
        float width = MathF.Max(0, agent.Radius) * 2 + SpreadSlack;
        float step = 2 * MathF.Asin(MathF.Min(1, width / (2 * shortBy)));
        for (int turn = 1; turn * step <= MathF.PI; turn++)
            for (int side = 0; side < 2; side++)
            {
                float angle = (side == 0 ? away : -away) * turn * step;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                var around = new Vec3(bearing.X * cos - bearing.Z * sin, 0, bearing.X * sin + bearing.Z * cos);
                var spot = hero + around * shortBy;
                if (Blocker(spot, mine) == null) return spot;
            }
        return straight;
    }

    /// <summary>A living fellow of the encounter nearer the hero than <paramref name="mine"/> (the flat distance
    /// of this enemy) whose body covers <paramref name="spot"/>; null when the spot is free.</summary>
    Enemy? Blocker(Vec3 spot, float mine)
    {
        var hero = player.Object.Position;
        var fellows = encounter.enemies;
        for (int i = 0; i < fellows.Count; i++)
        {
            var o = fellows[i];
            if (o == Object || !o.IsLive) continue;
            var other = o.GetComponent<Enemy>();
            if (other == null || other.isDead) continue;
            float theirs = Flat(o.Position - hero);
            if (theirs >= mine) continue;
            float keep = MathF.Max(0, agent.Radius) + MathF.Max(0, other.agent.Radius) + SpreadSlack;
            if (Flat(o.Position - spot) < keep) return other;
        }
        return null;
    }

    Vec3 FlatBackward()
    {
        var back = -Object.Forward;
        float l = Flat(back);
        return l > 1e-4f ? new Vec3(back.X / l, 0, back.Z / l) : new Vec3(0, 0, -1);
    }

    static float Flat(Vec3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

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
