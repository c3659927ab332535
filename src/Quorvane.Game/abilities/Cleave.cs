using Quorvane.Platform;

/// <summary>Marks the cleave's short-lived striking volume; the volume goes away half a second after it appears.</summary>
/// <remarks>The enemies react to it entering their colliders; nothing else does.</remarks>
[Recyclable]
public class Cleave : Component
{
    const float LifeTime = 0.5f;

    protected override void OnBegin() => Scene.Destroy(Object, LifeTime);
}
