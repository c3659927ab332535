namespace Quorvane.Platform;

/// <summary>The engine's clock: scaled and unscaled frame time, the time scale and the fixed step.</summary>
public sealed class EngineTime
{
    /// <summary>The longest frame the clock accepts; longer frames are cut to it.</summary>
    public const float MaxDelta = 1f / 3f;

    float timeScale = 1f;
    double fixedAccumulator;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled seconds since the engine started.</summary>
    public double ScaledTimeExact { get; private set; }
    public double UnscaledTimeExact { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>The frame rate the game asks for (-1: as fast as the display allows).</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>True while fixed-step hooks and the physics step run.</summary>
    public bool InFixedStep { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        if (unscaledDelta > MaxDelta) unscaledDelta = MaxDelta;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        UnscaledTimeExact += unscaledDelta;
        ScaledTimeExact += DeltaTime;
        fixedAccumulator += DeltaTime;
        FrameCount++;
    }

    /// <summary>How many fixed steps are due this frame (the rest carries to the next).</summary>
    internal int TakeFixedSteps()
    {
        int n = 0;
        double step = FixedDeltaTime;
        while (fixedAccumulator + Time.Epsilon >= step)
        {
            fixedAccumulator -= step;
            n++;
        }
        if (fixedAccumulator < 0) fixedAccumulator = 0;
        return n;
    }

    /// <summary>The frame runs one of its fixed steps: <see cref="Time.DeltaTime"/> is the fixed step until it ends.</summary>
    internal void EnterFixedStep() => InFixedStep = true;

    internal void LeaveFixedStep() => InFixedStep = false;
}

/// <summary>The current engine's clock.</summary>
public static class Time
{
    /// <summary>Tolerance for comparing accumulated times against due times.</summary>
    internal const double Epsilon = 1e-6;

    static EngineTime T => Engine.Current.Time;

    /// <summary>This frame's scaled seconds (the fixed step inside physics hooks).</summary>
    public static float DeltaTime => T.InFixedStep ? T.FixedDeltaTime : T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static float Now => (float)T.ScaledTimeExact;
    public static float UnscaledNow => (float)T.UnscaledTimeExact;
    public static int FrameCount => T.FrameCount;
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
