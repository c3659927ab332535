using Quorvane.Platform;

namespace Quorvane.Desktop.Session;

/// <summary>Counts the levels won and lost in a run from the level reports the game makes (kinds 2 and 1),
/// and the frame at which the last one ended.</summary>
internal sealed class LevelTally
{
    const int FailKind = 1, CompleteKind = 2;
    readonly Engine engine;

    public LevelTally(Engine engine)
    {
        this.engine = engine;
        engine.Analytics.Reported += OnReport;
    }

    public int Won { get; private set; }
    public int Lost { get; private set; }
    public int Ended => Won + Lost;
    /// <summary>The frame in which the last level ended (0 before any has).</summary>
    public int LastEndFrame { get; private set; }

    void OnReport(int kind, int level)
    {
        if (kind == CompleteKind) Won++;
        else if (kind == FailKind) Lost++;
        else return;
        LastEndFrame = engine.Time.FrameCount;
    }

    public string Summary(int frames) => $"levels: {Won} won, {Lost} lost, {frames} frames";
}
