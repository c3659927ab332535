using System.Numerics;

namespace Quorvane.Platform.Inputs;

/// <summary>What the host set for the coming frame, as it set it (before the frame derives presses and
/// releases from it): read by the recorder, which keeps exactly this, and set back by a replay.</summary>
public sealed partial class InputState
{
    internal bool HostPointerHeld => pointerHeld;
    internal bool HostPointerTapped => pointerTapped;
    internal bool HostKeyHeld(Key key) => held[(int)key];
    internal bool HostKeyTapped(Key key) => tapped[(int)key];
    internal bool HostPadHeld(PadButton button) => padHeld[(int)button];

    /// <summary>Moves the pointer without pressing or letting go.</summary>
    internal void MovePointer(Vector2 position) => PointerPosition = Sanitize(position);
}
