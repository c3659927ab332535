using Quorvane.Enums;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.System;
using Quorvane.Utilities;

namespace Quorvane.Gameplay;

/// <summary>
/// The state of the current round: waits for the first tap, starts the round and ends it once, as a win or
/// a loss, telling subscribers, the interface (game events) and analytics at each step.
/// </summary>
public sealed class GameState : Singleton<GameState>
{
    const string LevelStartEvent = "LevelStart";
    const string LevelCompleteEvent = "LevelComplete";
    const string LevelFailEvent = "LevelFail";
    const float InputDelay = 0.5f;

    RoundState state = RoundState.OnHold;
    bool inputEnabled;

    /// <summary>Raised with the new state on every transition.</summary>
    public event Action<RoundState>? OnRoundStateChange;

    public RoundState State
    {
        get => state;
        private set
        {
            state = value;
            var trace = Engine.Current.Trace;
            if (trace.Enabled) trace.Begin("round").Field("state", value.ToString()).End();
            OnRoundStateChange?.Invoke(value);
        }
    }

    protected override void OnBegin()
    {
        // A round always starts at full speed, even when the last one was left in its slow-motion beat.
        Time.TimeScale = 1f;
        StartRoutine(EnableInput());
    }

    protected override void OnFrame()
    {
        if (TappedThisFrame() && inputEnabled && state == RoundState.OnHold)
            StartRound();
    }

    public void StartRound()
    {
        State = RoundState.InProgress;
        Engine.Current.GameEvents.Send(LevelStartEvent);
        AnalyticsSender.LevelStart();
    }

    public void Win()
    {
        if (state != RoundState.InProgress) return;
        State = RoundState.Completed;
        Engine.Current.GameEvents.Send(LevelCompleteEvent);
        AnalyticsSender.LevelEnd(true);
        PlayerPrefsHolder.SetIntKey(PlayerPrefsType.Level, LevelIndex.After(PlayerPrefsHolder.GetIntKey(PlayerPrefsType.Level)));
    }

    public void Lose()
    {
        if (state != RoundState.InProgress) return;
        State = RoundState.Failed;
        Engine.Current.GameEvents.Send(LevelFailEvent);
        AnalyticsSender.LevelEnd(false);
    }

    IEnumerator<Wait> EnableInput()
    {
        yield return Wait.Seconds(InputDelay);
        inputEnabled = true;
    }

    // The first tap anywhere on the screen; Space and Enter start the round from the keyboard too, and the
    // pad's south button from a gamepad, unless a menu over the screen (the settings) has them.
    static bool TappedThisFrame() =>
        Input.PointerPressed
        || ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetPadButtonDown(PadButton.South))
            && !FocusGroup.AnyUsable(Engine.Current));
}
