namespace Quorvane.Platform.Animation;

/// <summary>
/// A move from one state (or from any state, <c>from</c> = "*") to another when every condition holds
/// and, with an exit time, once the state has played that far. Triggers named by its conditions are
/// consumed when it fires.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves, or <see cref="AnyState"/>.</summary>
    [Authored] public string from = "";
    [Authored] public string to = "";
    [Authored] public List<AnimatorCondition> conditions = new();
    /// <summary>Seconds over which the pose blends from the old state to the new one (0: a cut).</summary>
    [Authored] public float blendTime = 0.1f;
    [Authored] public bool hasExitTime;
    /// <summary>How far the state must have played, in lengths of its clip. Below 1 on a looping state
    /// it opens in every loop from that point on; 1 or more counts whole plays from the state's start.</summary>
    [Authored] public float exitTime = 1f;
    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    [Authored] public bool canTransitionToSelf;

    /// <summary>The <c>from</c> value of a transition taken from whatever state plays.</summary>
    public const string AnyState = "*";
}
