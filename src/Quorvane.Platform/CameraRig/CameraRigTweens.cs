using System.Numerics;
using Quorvane.Platform.Tweening;

namespace Quorvane.Platform.CameraRig;

/// <summary>Tweens of the camera rig's values; like every tween they allocate nothing once warm.</summary>
public static class CameraRigTweens
{
    /// <summary>The lens field of view of a virtual camera, in degrees.</summary>
    public static Tween FieldOfView(VirtualCamera camera, float end, float duration) =>
        Tweens.Start(FieldOfViewAccessor.Instance, camera, null, new Vector4(end, 0, 0, 0), duration);

    sealed class FieldOfViewAccessor : TweenAccessor
    {
        public static readonly FieldOfViewAccessor Instance = new();
        public override Vector4 Read(object target, string? property) => new(((VirtualCamera)target).FieldOfView, 0, 0, 0);
        public override void Write(object target, string? property, Vector4 v) => ((VirtualCamera)target).FieldOfView = v.X;
    }
}
