namespace Quorvane.Platform;

/// <summary>What a step routine waits for before its next step.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;

    Wait(WaitKind kind, float seconds, Func<bool>? until)
    {
        this.Kind = kind;
        this.Duration = seconds;
        this.Condition = until;
    }

    /// <summary>Resume at the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of scaled time have passed (zero or less: next frame).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Scaled, seconds, null);

    /// <summary>Resume once this many seconds of real time have passed.</summary>
    public static Wait SecondsUnscaled(float seconds) => new(WaitKind.Unscaled, seconds, null);

    /// <summary>Resume in the first frame in which <paramref name="condition"/> holds (tested once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)));
}

internal enum WaitKind : byte { NextFrame, Scaled, Unscaled, Until }
