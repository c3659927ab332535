using Quorvane.Gameplay;
using Quorvane.Platform;

namespace Quorvane.UI.Debug;

/// <summary>A debug button that steps to the next level, or to the previous one, and reloads.</summary>
public sealed class LevelSwitchButton : Component
{
    /// <summary>True: steps to the next level; false: to the previous one.</summary>
    [Authored] public bool increment;

    public void ChangeLevel()
    {
        if (increment) LevelLoader.Instance!.IncrementLevel();
        else LevelLoader.Instance!.DecrementLevel();
    }
}
