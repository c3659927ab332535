using Quorvane.Platform;
using Quorvane.Utilities;

namespace Quorvane.Settings;

/// <summary>Launch-wide settings: the debug switch and the frame rate start-up asks for.</summary>
public sealed class GeneralSettings : StaticScriptableObject<GeneralSettings>
{
    /// <summary>Switches on the level-event log lines and the debug interface elements.</summary>
    [Authored] public bool debugMode = false;
    /// <summary>The frame rate start-up requests from the engine.</summary>
    [Authored] public int targetFrameRate = 60;

    public bool DebugMode => debugMode;
    public int TargetFrameRate => targetFrameRate;
}
