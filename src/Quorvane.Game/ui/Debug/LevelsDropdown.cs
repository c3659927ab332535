using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Settings;

namespace Quorvane.UI.Debug;

/// <summary>A debug level picker: fills the dropdown on its object with one option per level ("Level 1"...)
/// and jumps to the chosen one. The object must carry a dropdown.</summary>
public sealed class LevelsDropdown : Component
{
    const string OptionText = "Level {0}";

    Dropdown dropdown = null!;

    protected override void OnBegin()
    {
        dropdown = GetComponent<Dropdown>()!;
        int n = LevelsSettings.Required.levels.Length;
        var options = new List<string>(n);
        for (int i = 1; i <= n; i++) options.Add(string.Format(OptionText, i));
        dropdown.SetOptions(options);
    }

    /// <summary>Stores the chosen option's 0-based position as the level index and reloads.</summary>
    public void SelectLevel(int index) => LevelLoader.Instance!.LoadLevelByIndex(index);
}
