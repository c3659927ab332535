using Quorvane.Platform;
using Quorvane.Platform.Interface;

namespace Quorvane.UI;

/// <summary>
/// The settings panel's fullscreen row: its button is bound to <see cref="Toggle"/>, which asks the window to
/// switch; the row shows whether the window is fullscreen now (F11 switches it too). The window keeps the
/// state between runs itself.
/// </summary>
public sealed class FullscreenSwitch : Component
{
    [Authored] public Image? icon;
    [Authored] public string[] iconStates = [];
    [Authored] public Text? state;
    [Authored] public string[] stateTexts = ["On", "Off"];

    protected override void OnBegin() => Show();

    protected override void OnLateFrame() => Show();

    public void Toggle()
    {
        Engine.Current.Window.ToggleFullscreen();
        Show();
    }

    void Show() => SwitchDisplay.Show(Engine.Current.Window.IsFullscreen, icon, iconStates, state, stateTexts);
}
