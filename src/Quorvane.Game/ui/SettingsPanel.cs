using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Tweening;
using Quorvane.System;
using Quorvane.Utilities;

namespace Quorvane.UI;

/// <summary>
/// The in-game settings menu: pops in and out with a scale and fade animation, toggles sound and vibration,
/// shows each setting by an icon and keeps it in the preference store. It applies the stored settings on
/// every scene load and switches sound on once on the first run. Its buttons are bound to it in the scene data.
/// </summary>
public sealed class SettingsPanel : Singleton<SettingsPanel>
{
    const string FirstBootSoundsKey = "FirstBootSounds";
    const float FadeShare = 0.75f;
    const float FadeOutDelayShare = 0.25f;

    /// <summary>The panel's group: its object is shown and hidden, its alpha faded, its interactivity switched.</summary>
    [Authored] CanvasGroup menuGroup = null!;
    /// <summary>Length of the pop-in and pop-out animation, in seconds; it comes with the scene data.</summary>
#pragma warning disable CS0649 // set by content
    [Authored] float tweenDuration;
#pragma warning restore CS0649
    /// <summary>The button that opens the panel; hidden while the panel is open.</summary>
    [Authored] SceneObject settingsButton = null!;
    /// <summary>The node that is scaled.</summary>
    [Authored] SceneObject menuTransform = null!;
    /// <summary>A button hidden on Android.</summary>
    [Authored] SceneObject restorePurchasesButton = null!;
    [Authored] Image sound = null!;
    /// <summary>Icon names: entry 0 shown when sound is on, entry 1 when it is off.</summary>
    [Authored] string[] soundStates = [];
    [Authored] Image vibration = null!;
    /// <summary>Icon names: entry 0 shown when vibration is on, entry 1 when it is off.</summary>
    [Authored] string[] vibrationStates = [];
    bool soundEnabled;
    bool vibrationEnabled;
    Vec3 menuScale;

    // Tween completions, made once.
    readonly Action makeInteractable;
    readonly Action hideGroup;

    public SettingsPanel()
    {
        makeInteractable = () => menuGroup.Interactable = true;
        hideGroup = () => menuGroup.Object.SetActive(false);
    }

    /// <summary>True from <see cref="Show"/> until <see cref="Hide"/>.</summary>
    public bool IsShown { get; private set; }

    bool SoundEnabled
    {
        get => soundEnabled;
        set
        {
            soundEnabled = value;
            SoundSystem.Instance!.SoundEnabled = value;
            sound.Icon = soundStates[value ? 0 : 1];
            PlayerPrefsHolder.SetIntKey(PlayerPrefsType.SoundEnabled, value ? 1 : 0);
        }
    }

    bool VibrationEnabled
    {
        get => vibrationEnabled;
        set
        {
            vibrationEnabled = value;
            Engine.Current.Haptics.Enabled = value;
            vibration.Icon = vibrationStates[value ? 0 : 1];
            PlayerPrefsHolder.SetIntKey(PlayerPrefsType.HapticEnabled, value ? 1 : 0);
        }
    }

    protected override void OnBegin()
    {
        menuScale = menuTransform.LocalScale;
        SoundEnabled = PlayerPrefsHolder.GetIntKey(PlayerPrefsType.SoundEnabled) == 1;
        VibrationEnabled = PlayerPrefsHolder.GetIntKey(PlayerPrefsType.HapticEnabled) == 1;
        if (global::System.OperatingSystem.IsAndroid()) restorePurchasesButton.SetActive(false);
        menuGroup.Interactable = false;
        menuGroup.Object.SetActive(false);
        if (Prefs.GetInt(FirstBootSoundsKey) == 0)
        {
            Prefs.SetInt(FirstBootSoundsKey, 1);
            SoundEnabled = true;
        }
    }

    public void Show()
    {
        float d = tweenDuration;
        IsShown = true;
        Tweens.Kill(menuTransform);
        menuGroup.Object.SetActive(true);
        menuTransform.LocalScale = Vec3.Zero;
        Tweens.Scale(menuTransform, menuScale, d).SetEase(Ease.OutBack).OnComplete(makeInteractable);
        Tweens.Kill(menuGroup);
        InterfaceTweens.Fade(menuGroup, 1f, FadeShare * d).SetDelay(0f);
        settingsButton.SetActive(false);
    }

    public void Hide()
    {
        float d = tweenDuration;
        IsShown = false;
        Tweens.Kill(menuTransform);
        Tweens.Scale(menuTransform, Vec3.Zero, d).SetEase(Ease.InBack).OnComplete(hideGroup);
        menuGroup.Interactable = false;
        Tweens.Kill(menuGroup);
        InterfaceTweens.Fade(menuGroup, 0f, FadeShare * d).SetDelay(FadeOutDelayShare * d);
        settingsButton.SetActive(true);
    }

    public void ClickOnSound() => SoundEnabled = !SoundEnabled;

    public void ClickOnVibration() => VibrationEnabled = !VibrationEnabled;

    public void ClickOnGDPR() { }

    public void ClickOnRestorePurchases() { }

    /// <summary>The desktop's Quit row: ends the game as closing its window would.</summary>
    public void ClickOnQuit() => Engine.Current.Window.Quit();
}
