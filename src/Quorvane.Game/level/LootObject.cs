using Quorvane.Platform;

/// <summary>A loot piece the hero picks up by walking into it.</summary>
[Recyclable]
public class LootObject : Component
{
    /// <summary>The object removed when the piece is picked up.</summary>
    [Authored] public SceneObject objectToDestroy = null!;

    public void Destroying() => Scene.Destroy(objectToDestroy);
}
