/*
 * Builds animation controllers in code so that fights can run without authored assets. Hero and
 * Enemy pass their parameter lists to Make, which gives both the same Idle, Attack and Jump
 * states; Chest builds a smaller one with Idle alone. In Make's controllers just "Attacking" moves
 * between states and "AttackSpeed" scales the attack clip; the other parameters are there for the
 * fighters to write and tests to read.
 */
using Quorvane.Platform.Animation;

namespace Quorvane.Game.Tests.Fight;

/// <summary>Small animation controllers with the parameters the fighters write. With strikes, the attack
/// state's looping one-second clip calls DoDamage at <see cref="StrikeTime"/> of every loop.</summary>
static class FightControllers
{
    /// <summary>
    /// Seconds into the clip. At an AttackSpeed of 1 the strikes come 0.3, 1.3 and 2.3 s after the
    /// attack state starts; at 2 they come after 0.15 and 0.65 s.
    /// </summary>
    public const float StrikeTime = 0.3f;

    public static AnimatorController Hero(bool strikes) => Make("Animation/TestHero", strikes,
        P("Staying", AnimatorParameterKind.Bool), P("Running", AnimatorParameterKind.Bool), P("Run", AnimatorParameterKind.Trigger),
        P("Attacking", AnimatorParameterKind.Bool), P("Attack", AnimatorParameterKind.Int), P("Hit", AnimatorParameterKind.Int),
        P("AttackSpeed", AnimatorParameterKind.Float), P("Hitted", AnimatorParameterKind.Trigger), P("Landed", AnimatorParameterKind.Trigger),
        P("Cleave", AnimatorParameterKind.Trigger), P("Dancing", AnimatorParameterKind.Bool));

    /// <summary>The enemies' controller; "StepBack" is a bool for the kinds and a trigger for the base.</summary>
    public static AnimatorController Enemy(bool strikes, bool stepBackTrigger = false) => Make("Animation/TestEnemy", strikes,
        P("Staying", AnimatorParameterKind.Bool), P("Running", AnimatorParameterKind.Bool), P("Run", AnimatorParameterKind.Trigger),
        P("Hitted", AnimatorParameterKind.Trigger), P("Attacking", AnimatorParameterKind.Bool),
        P("StepBack", stepBackTrigger ? AnimatorParameterKind.Trigger : AnimatorParameterKind.Bool),
        P("Attack", AnimatorParameterKind.Int), P("Hit", AnimatorParameterKind.Int), P("AttackSpeed", AnimatorParameterKind.Float));

    /// <summary>
    /// No transition uses "Hitted", so setting it leaves the chest in Idle.
    /// </summary>
    public static AnimatorController Chest()
    {
        var c = new AnimatorController { AssetPath = "Animation/TestChest" };
        c.parameters.Add(P("Hitted", AnimatorParameterKind.Trigger));
        c.states.Add(new AnimatorState { name = "Idle", clip = new AnimationClip { length = 1 } });
        return c;
    }

    static AnimatorController Make(string path, bool strikes, params AnimatorParameter[] parameters)
    {
        var c = new AnimatorController { AssetPath = path, defaultState = "Idle" };
        c.parameters.AddRange(parameters);
        var attack = new AnimationClip { length = 1, loop = true };
        if (strikes) attack.events.Add(new ClipEvent(StrikeTime, "DoDamage"));
        c.states.Add(new AnimatorState { name = "Idle", clip = new AnimationClip { length = 1 } });
        c.states.Add(new AnimatorState { name = "Attack", clip = attack, speedParameter = "AttackSpeed" });
        // No transition leads here, so code has to play this state by name; it falls back to Idle
        // once its clip has run to the end.
        c.states.Add(new AnimatorState { name = "Jump", clip = new AnimationClip { length = 1, loop = false } });
        c.transitions.Add(When("Idle", "Attack", "Attacking", ConditionMode.If));
        c.transitions.Add(When("Attack", "Idle", "Attacking", ConditionMode.IfNot));
        c.transitions.Add(new AnimatorTransition { from = "Jump", to = "Idle", hasExitTime = true, exitTime = 1, blendTime = 0 });
        return c;
    }

    /// <summary>
    /// Floats start at 1 because "AttackSpeed" multiplies the attack clip's speed: at 0 the clip
    /// would stand still and never reach its strike.
    /// </summary>
    static AnimatorParameter P(string name, AnimatorParameterKind kind) =>
        new() { name = name, kind = kind, defaultFloat = kind == AnimatorParameterKind.Float ? 1 : 0 };

    /// <summary>
    /// A blend time of 0 switches states at once, with no cross-fade to shift the strike's timing.
    /// </summary>
    static AnimatorTransition When(string from, string to, string parameter, ConditionMode mode)
    {
        var t = new AnimatorTransition { from = from, to = to, blendTime = 0 };
        t.conditions.Add(new AnimatorCondition { parameter = parameter, mode = mode });
        return t;
    }
}
