using Quorvane.Platform;
using Quorvane.Platform.Inputs;

namespace Quorvane.UI;

/// <summary>The desktop's keyboard and gamepad way into the settings: Esc (or the pad's Start) opens the
/// settings panel, and closes it when it is open.</summary>
public sealed class SettingsShortcut : Component
{
    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetPadButtonDown(PadButton.Start)) return;
        var panel = SettingsPanel.Instance;
        if (panel == null) return;
        if (panel.IsShown) panel.Hide();
        else panel.Show();
    }
}
