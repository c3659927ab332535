using Quorvane.Platform;
using Quorvane.Platform.CameraRig;

namespace Quorvane.UI;

/// <summary>Sits on the virtual camera and, at the start, makes it follow and look at the hero.</summary>
public sealed class PlayerForCamera : Component
{
    VirtualCamera camera = null!;
    PlayerController player = null!;

    protected override void OnBegin()
    {
        camera = GetComponent<VirtualCamera>()!;
        player = PlayerController.Instance!;
        camera.Follow = player.Object;
        camera.LookAt = player.Object;
    }
}
