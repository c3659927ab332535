namespace Quorvane.Enums;

/// <summary>The state of one attempt at the current level.</summary>
public enum RoundState : int
{
    /// <summary>Level loaded, waiting for the first tap.</summary>
    OnHold = 0,
    /// <summary>The round is running.</summary>
    InProgress = 1,
    /// <summary>The hero died.</summary>
    Failed = 2,
    /// <summary>The chest burst; the level is won.</summary>
    Completed = 3,
}
