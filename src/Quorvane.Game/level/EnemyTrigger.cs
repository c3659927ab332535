using Quorvane.Platform;

/// <summary>An encounter's wake-up volume: the hero entering it sets the encounter's enemies chasing.</summary>
public class EnemyTrigger : Component
{
    /// <summary>Set by the hero on entering the volume; never cleared.</summary>
    public bool isTriggered;
}
