using Quorvane.Platform;
using Quorvane.Platform.Physics;

/// <summary>The debris a dying enemy leaves: loose pieces that burst apart once, each pushed opposite the way
/// its forward axis points, and then move under physics alone.</summary>
[Recyclable]
public class DeathPrefab : Component
{
    /// <summary>Root of the pieces: every rigid body on it and below it is one.</summary>
    [Authored] public SceneObject fragments = null!;
    /// <summary>Size of the push each piece gets.</summary>
    [Authored] public float force;
    // The pieces, found again at every begin into the same list (the debris is recycled).
    internal readonly List<RigidBody> rigidbodies = new();

    protected override void OnBegin()
    {
        rigidbodies.Clear();
        fragments.GetComponentsInChildren(rigidbodies);
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var piece = rigidbodies[i];
            piece.AddForce(-piece.Object.Forward * force, ForceMode.Force);
        }
    }
}
