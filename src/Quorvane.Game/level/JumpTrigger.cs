using Quorvane.Platform;

/// <summary>An encounter's jump volume: once the encounter is cleared, the hero entering it is thrown to
/// <see cref="pointToJump"/>.</summary>
public class JumpTrigger : Component
{
    /// <summary>Seconds the hero's jump to the landing point takes.</summary>
    [Authored] public float timeToJump;
    /// <summary>The encounter this volume belongs to: the nearest one at or above it.</summary>
    internal Encounter encounter = null!;
    /// <summary>The landing point; its world position is where the jump ends.</summary>
    [Authored] public SceneObject pointToJump = null!;

    public Encounter Encounter => encounter;
    public float TimeToJump => timeToJump;

    protected override void OnBegin()
    {
        encounter = GetComponentInParent<Encounter>()!;
    }
}
