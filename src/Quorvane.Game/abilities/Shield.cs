using Quorvane.Platform;

/// <summary>The spawned shield visual: it follows the hero's position every frame and goes away when the
/// shield's time is up.</summary>
[Recyclable]
public class Shield : Component
{
    protected override void OnBegin() => StartRoutine(Begin());

    // Only the position follows; the visual keeps its own rotation.
    protected override void OnFrame() => Object.Position = PlayerController.Instance!.Object.Position;

    IEnumerator<Wait> Begin()
    {
        yield return Wait.Seconds(AbilitySystem.Instance!.ShieldDurability);
        Scene.Destroy(Object);
    }
}
