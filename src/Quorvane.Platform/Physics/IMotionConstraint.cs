namespace Quorvane.Platform.Physics;

/// <summary>
/// Keeps a physics-driven body inside an allowed region (the navigation mesh, for an agent on a body that
/// physics moves). Positions are those of the body's object.
/// </summary>
internal interface IMotionConstraint
{
    /// <summary>Before a step: trims the horizontal part of <paramref name="velocity"/> so that the object,
    /// now at <paramref name="position"/>, stays in the region after <paramref name="dt"/> seconds.</summary>
    void ConstrainVelocity(Vec3 position, ref Vec3 velocity, float dt);

    /// <summary>After a step: moves <paramref name="position"/> back into the region if it left it.
    /// Returns true when it changed the position.</summary>
    bool ConstrainPosition(ref Vec3 position);
}
