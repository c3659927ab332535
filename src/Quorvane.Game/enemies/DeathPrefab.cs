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
    internal RigidBody[] rigidbodies = [];

    protected override void OnBegin()
    {
        rigidbodies = fragments.GetComponentsInChildren<RigidBody>().ToArray();
        foreach (var piece in rigidbodies)
            piece.AddForce(-piece.Object.Forward * force, ForceMode.Force);
    }
}
