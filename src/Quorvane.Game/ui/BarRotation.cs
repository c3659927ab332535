using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.UI;

/// <summary>Keeps a health bar turned so that its forward axis points at the main camera.</summary>
public sealed class BarRotation : Component
{
    Camera cam = null!;

    protected override void OnBegin() => cam = Camera.Main!;

    protected override void OnFrame() => Object.LookAt(cam.Object.Position, Rotations.Up);
}
