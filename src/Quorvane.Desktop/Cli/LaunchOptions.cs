using Quorvane.Platform.Headless;

namespace Quorvane.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
internal sealed class LaunchOptions
{
    public const string DefaultScene = "Scenes/Main";

    /// <summary>"play", "check", "map" or "balance".</summary>
    public string Command { get; set; } = "play";
    /// <summary>The level to play instead of the stored progress (<c>--level</c>), or to draw (<c>map</c>), by content path.</summary>
    public string? Level { get; set; }
    /// <summary>Where <c>map</c> writes its drawing; null for the level's name with ".svg", here.</summary>
    public string? MapFile { get; set; }
    /// <summary>Follow the content folder's changes while playing (<c>--watch</c>).</summary>
    public bool Watch { get; set; }
    public string? DataDirectory { get; set; }
    public string? ContentDirectory { get; set; }
    public string Scene { get; set; } = DefaultScene;
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>The size was given with --window: it holds for this run over the remembered window.</summary>
    public bool WindowGiven { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>Frames whose layout is written as JSON (--frame-report), for checks from outside.</summary>
    public List<(int frame, string path)> FrameReports { get; } = new();
    public ulong Seed { get; set; } = 1;
    public bool SeedGiven { get; set; }
    public List<(int frame, string path)> Screenshots { get; } = new();
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }
    public bool Headless { get; set; }
    /// <summary>A fixed frame time in seconds; null in a window means real time.</summary>
    public float? FrameTime { get; set; }
    /// <summary>A JSON input script to play (headless).</summary>
    public string? InputScript { get; set; }
    /// <summary>The bot plays (headless).</summary>
    public bool Autoplay { get; set; }
    /// <summary>End after this many levels have ended, won or lost; 0 plays on.</summary>
    public int Levels { get; set; }
    /// <summary>Where the run's recording (<c>--record</c>) goes, if anywhere.</summary>
    public string? RecordFile { get; set; }
    /// <summary>How the recorded run started, when the input script is a recording: the run starts the same way.</summary>
    public RecordingHeader? Replaying { get; set; }
    /// <summary>Where the run's trace (JSON lines) goes, if anywhere.</summary>
    public string? TraceFile { get; set; }
    public bool Shadows { get; set; } = true;
    public bool? AntiAliasing { get; set; }
    public bool Sound { get; set; } = true;
    public bool Vsync { get; set; } = true;
    public bool ShowHelp { get; set; }
    public bool ShowVersion { get; set; }
    /// <summary><c>balance --seeds N</c>: the runs of each level.</summary>
    public int? BalanceSeeds { get; set; }
    /// <summary><c>balance --levels A-B</c>: the levels to play, 1-based, both included.</summary>
    public (int first, int last)? BalanceLevels { get; set; }
    /// <summary><c>balance --out DIR</c>: where the table and the chart go.</summary>
    public string? BalanceOutput { get; set; }
    /// <summary><c>balance --jobs N</c>: the threads that play (default: one a core).</summary>
    public int? BalanceJobs { get; set; }
}
