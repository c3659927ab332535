namespace Quorvane.Platform.Animation;

/// <summary>Whether a state loops its clip: as the clip says, always, or once (holding the last pose).</summary>
public enum StateLoop { Clip, Loop, Once }

/// <summary>A named state of a controller: the clip it plays, at what speed, looping or not.</summary>
public sealed class AnimatorState
{
    [Authored] public string name = "";
    [Authored] public AnimationClip? clip;
    [Authored] public float speed = 1f;
    /// <summary>A float parameter that multiplies <see cref="speed"/> ("AttackSpeed"); empty for none.</summary>
    [Authored] public string speedParameter = "";
    [Authored] public StateLoop loop = StateLoop.Clip;
}
