using Quorvane.Gameplay;
using Quorvane.Platform;

namespace Quorvane.UI.Debug;

/// <summary>A debug button that wipes the whole preference store (progress, settings, first-run entry) and
/// reloads the scene.</summary>
public sealed class ResetProgressButton : Component
{
    public void ResetProgress()
    {
        Prefs.DeleteAll();
        LevelLoader.Instance!.ReloadScene();
    }
}
