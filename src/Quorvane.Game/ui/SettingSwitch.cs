using Quorvane.Platform;
using Quorvane.Platform.Interface;

namespace Quorvane.UI;

/// <summary>
/// One on/off row of the settings panel, kept in the preference store under its own key: the row's button is
/// bound to <see cref="Toggle"/>, and the row shows its state by an icon and a word. A new switch is one row in
/// the scene data (this component with its key, and the button's binding) and the code that reads the setting
/// through <see cref="IsOn(string, bool)"/>. Reading the stored value at the start writes nothing.
/// </summary>
public sealed class SettingSwitch : Component
{
    /// <summary>The preference key; 1 is on, 0 off.</summary>
    [Authored] public string key = "";
    /// <summary>The state before the player has ever switched it.</summary>
    [Authored] public bool onByDefault = true;
    /// <summary>Shows the state: <see cref="iconStates"/>[0] when on, [1] when off.</summary>
    [Authored] public Image? icon;
    [Authored] public string[] iconStates = [];
    /// <summary>Says the state: <see cref="stateTexts"/>[0] when on, [1] when off.</summary>
    [Authored] public Text? state;
    [Authored] public string[] stateTexts = ["On", "Off"];

    /// <summary>The switch's current state.</summary>
    public bool On { get; private set; }

    /// <summary>Whether the setting under a key is on, as a switch for it would show it.</summary>
    public static bool IsOn(string key, bool onByDefault) => Prefs.HasKey(key) ? Prefs.GetInt(key) == 1 : onByDefault;

    protected override void OnBegin()
    {
        On = IsOn(key, onByDefault);
        Show();
    }

    /// <summary>Switches the setting over and keeps it.</summary>
    public void Toggle()
    {
        On = !On;
        if (key.Length > 0) Prefs.SetInt(key, On ? 1 : 0);
        Show();
    }

    void Show() => SwitchDisplay.Show(On, icon, iconStates, state, stateTexts);
}

/// <summary>Shows an on/off state on a row: an icon and a word, each chosen from two.</summary>
internal static class SwitchDisplay
{
    public static void Show(bool on, Image? icon, string[] icons, Text? text, string[] texts)
    {
        int i = on ? 0 : 1;
        if (icon != null && icons.Length > i) icon.Icon = icons[i];
        if (text != null && texts.Length > i && text.Value != texts[i]) text.Value = texts[i];
    }
}
