namespace Quorvane.Platform.Animation;

/// <summary>How a condition tests its parameter. Bools take If / IfNot, triggers If, integers
/// Equals / NotEqual / Greater / Less, floats Greater / Less.</summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a parameter that a transition needs to hold.</summary>
public sealed class AnimatorCondition
{
    [Authored] public string parameter = "";
    [Authored] public ConditionMode mode;
    /// <summary>The value integers and floats are compared with.</summary>
    [Authored] public float threshold;
}
