using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.System;
using Quorvane.Utilities;

namespace Quorvane.UI;

/// <summary>
/// The round's screens, driven only by the game events: the start screen ("Tap to play" and the level
/// number) until "LevelStart", the win screen on "LevelComplete" and the fail screen on "LevelFail". The
/// end screens' buttons are bound to <see cref="NextLevel"/> and <see cref="Retry"/>, which reload the scene
/// through the level loader; the win has already stored the next level, so the reload brings it.
/// </summary>
public sealed class ScreenFlow : Component
{
    const string LevelStartEvent = "LevelStart";
    const string LevelCompleteEvent = "LevelComplete";
    const string LevelFailEvent = "LevelFail";
    const string PromptText = "Tap to play";
    const string LevelText = "Level {0}";

    /// <summary>Shown from the scene's start until the round starts.</summary>
    [Authored] public SceneObject? startScreen;
    /// <summary>On the start screen: shows "Tap to play".</summary>
    [Authored] public Text? promptText;
    /// <summary>On the start screen: shows the 1-based number of the level about to be played.</summary>
    [Authored] public Text? levelText;
    /// <summary>Shown when the level is won; its button moves on to the next level.</summary>
    [Authored] public SceneObject? winScreen;
    /// <summary>Shown when the level is lost; its button retries it.</summary>
    [Authored] public SceneObject? failScreen;
    /// <summary>How long an end screen takes to grow in; 0 shows it at once.</summary>
    [Authored(Min = 0)] public float appearDuration = 0.3f;

    readonly Action<string> onGameEvent;

    public ScreenFlow()
    {
        onGameEvent = OnGameEvent;
    }

    protected override void OnCreate() => Engine.Current.GameEvents.Listen(onGameEvent);

    protected override void OnBegin()
    {
        if (promptText != null) promptText.Value = PromptText;
        if (levelText != null) levelText.Value = string.Format(LevelText, LevelIndex.After(PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level)));
        startScreen?.SetActive(true);
        winScreen?.SetActive(false);
        failScreen?.SetActive(false);
    }

    protected override void OnDestroyed() => Object.Engine?.GameEvents.Unlisten(onGameEvent);

    /// <summary>The win screen's button: reloads into the level the win has stored.</summary>
    public void NextLevel() => LevelLoader.Instance!.ReloadScene();

    /// <summary>The fail screen's button: reloads the same level.</summary>
    public void Retry() => LevelLoader.Instance!.ReloadScene();

    void OnGameEvent(string name)
    {
        if (!IsLive) return;
        switch (name)
        {
            case LevelStartEvent:
                startScreen?.SetActive(false);
                break;
            case LevelCompleteEvent:
                ShowEndScreen(winScreen);
                break;
            case LevelFailEvent:
                ShowEndScreen(failScreen);
                break;
        }
    }

    void ShowEndScreen(SceneObject? screen)
    {
        startScreen?.SetActive(false);
        if (screen == null) return;
        screen.SetActive(true);
        if (appearDuration > 0f) screen.ScaleAppear(appearDuration);
    }
}
