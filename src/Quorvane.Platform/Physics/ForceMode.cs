namespace Quorvane.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce(Vec3, ForceMode)"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next fixed step: the velocity changes by F × step / mass.</summary>
    Force,
    /// <summary>An impulse in newton-seconds: the velocity changes by J / mass at the next step.</summary>
    Impulse,
    /// <summary>A change of velocity in metres per second, whatever the mass.</summary>
    VelocityChange,
}
