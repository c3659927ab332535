using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;

namespace Quorvane.Autoplay;

/// <summary>
/// The bot's finger on the screen. Steering presses on the "Movement" stick's area and drags away from the
/// press in the wanted direction (the floating stick puts its base where the finger went down); letting go
/// lifts the finger; a tap is a press and release between two frames. Where the stick shows no area that a
/// press reaches, the gamepad's left stick steers instead.
/// </summary>
internal sealed class TouchHand
{
    /// <summary>How far past the stick's radius the finger drags, so the deflection is full.</summary>
    const float Overdrag = 1.2f;

    /// <summary>Where on the stick's area a press is tried, as fractions of it across and down.</summary>
    static readonly Vector2[] PressSpots = [new(0.5f, 0.75f), new(0.5f, 0.5f), new(0.3f, 0.75f), new(0.7f, 0.75f), new(0.5f, 0.9f)];

    Vector2 pressedAt, at;
    bool down, onStick;

    /// <summary>The finger is on the screen (or the gamepad stick is off centre).</summary>
    public bool IsDown => down || onStick;

    /// <summary>Deflects the stick towards <paramref name="direction"/> (x right, y up; unit length or less).</summary>
    public void Steer(InputState input, Joystick? stick, Vector2 direction)
    {
        if (onStick || !down && !TryFindPress(stick, out pressedAt))
        {
            onStick = true;
            input.SetStick(direction);
            return;
        }
        if (!down)
        {
            // The press lands the stick's base under the finger; the drag starts next frame.
            down = true;
            at = pressedAt;
            input.SetPointer(at, true);
            return;
        }
        float radius = stick!.radius * PixelsPerUnit(stick);
        at = pressedAt + new Vector2(direction.X, -direction.Y) * radius * Overdrag;
        input.SetPointer(at, true);
    }

    /// <summary>Lifts the finger (and centres the gamepad stick).</summary>
    public void Release(InputState input)
    {
        if (down) input.SetPointer(at, false);
        if (onStick) input.SetStick(Vector2.Zero);
        down = onStick = false;
    }

    /// <summary>Taps a screen point; a finger still down is lifted first, and the tap comes a frame later
    /// (false until then).</summary>
    public bool Tap(InputState input, Vector2 point)
    {
        if (IsDown)
        {
            Release(input);
            return false;
        }
        at = point;
        input.SetPointer(point, false);
        input.TapPointer(point);
        return true;
    }

    /// <summary>A point of the stick's area where a press reaches the stick (nothing lies over it).</summary>
    static bool TryFindPress(Joystick? stick, out Vector2 point)
    {
        point = default;
        if (stick == null || !stick.IsActiveAndEnabled || !stick.AcceptsPointer) return false;
        var area = stick.GetComponent<RectTransform>();
        if (area == null || !area.IsShown) return false;
        var r = area.ScreenRect;
        var ui = stick.Object.Engine!.Interface;
        foreach (var spot in PressSpots)
        {
            var p = new Vector2(r.X + r.Width * spot.X, r.Y + r.Height * spot.Y);
            var top = ui.RaycastTop(p);
            if (top != null && top.Object.GetComponentInParent<Joystick>() == stick && top.Object.GetComponentInParent<Button>() == null)
            {
                point = p;
                return true;
            }
        }
        return false;
    }

    static float PixelsPerUnit(Joystick stick)
    {
        float unit = stick.GetComponent<RectTransform>()?.PixelsPerUnit.X ?? 1f;
        return unit > 0 ? unit : 1f;
    }
}
