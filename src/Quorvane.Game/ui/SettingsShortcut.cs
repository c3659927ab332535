using Quorvane.Platform;
using Quorvane.Platform.Inputs;

namespace Quorvane.UI;

/// <summary>The desktop's keyboard way into the settings: Esc opens the settings panel, and closes it when
/// it is open.</summary>
public sealed class SettingsShortcut : Component
{
    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var panel = SettingsPanel.Instance;
        if (panel == null) return;
        if (panel.IsShown) panel.Hide();
        else panel.Show();
    }
}
