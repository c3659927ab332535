using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Tweening;

/// <summary>
/// An obstacle that shuttles between two points while the round is in progress, each leg taking
/// <see cref="moveSpeed"/> seconds. The hero dies on touching it.
/// </summary>
public class MovingObject : Component
{
    /// <summary>The end point of every second leg.</summary>
    [Authored] public SceneObject firstPoint = null!;
    /// <summary>The end point of every first leg.</summary>
    [Authored] public SceneObject secondPoint = null!;
    /// <summary>The duration of each leg in seconds (a time, despite its name).</summary>
    [Authored] public float moveSpeed;
    [Authored] public GameState? gameState;

    protected override void OnBegin() => StartRoutine(WaitForRound());

    IEnumerator<Wait> WaitForRound()
    {
        yield return Wait.Until(RoundStarted);
        StartRoutine(Move());
    }

    /// <summary>There and back, again and again while the round is in progress (one routine for all the
    /// legs, so a leg starts nothing new).</summary>
    public IEnumerator<Wait> Move()
    {
        do
        {
            Tweens.Move(Object, secondPoint.Position, moveSpeed).SetEase(Ease.Linear);
            yield return Wait.Seconds(moveSpeed);
            Tweens.Move(Object, firstPoint.Position, moveSpeed).SetEase(Ease.Linear);
            yield return Wait.Seconds(moveSpeed);
        }
        while (RoundInProgress());
    }

    // One predicate for every obstacle and every wait.
    static readonly Func<bool> RoundStarted = RoundInProgress;

    static bool RoundInProgress() => GameState.Instance!.State == RoundState.InProgress;
}
