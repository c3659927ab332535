namespace Quorvane.Platform.Animation;

/// <summary>The kind of value an animation parameter holds.</summary>
public enum AnimatorParameterKind { Bool, Int, Float, Trigger }

/// <summary>A named parameter of a controller and the value it starts with.</summary>
public sealed class AnimatorParameter
{
    [Authored] public string name = "";
    [Authored] public AnimatorParameterKind kind;
    /// <summary>Starting value of a bool parameter (triggers always start unset).</summary>
    [Authored] public bool defaultBool;
    [Authored] public int defaultInt;
    [Authored] public float defaultFloat;
}
