/*
 * Drives one on-screen joystick from the pointer, the keyboard and a gamepad stick, and checks
 * that each gives a deflection within the unit disc. Each test builds a Stick, whose constructor
 * lays out the widgets and steps one frame, then feeds input through further frames and reads the
 * joystick after them. Pointer positions are in pixels with y down, while the joystick's vertical
 * axis points up, so signs flip between the two.
 */
using System.Numerics;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;

namespace Quorvane.Platform.Tests.Interface;

public class JoystickTests
{
    /// <summary>A floating stick of radius 100 over the lower half of a 540×960 screen, one pixel per unit;
    /// a button sits in the area's top corner, above the stick.</summary>
    sealed class Stick : IDisposable
    {
        public readonly InterfaceFixture F = new(540, 960, 540, 960);
        public readonly Joystick Joystick;
        public readonly RectTransform Base, Handle;

        public Stick()
        {
            // Anchors from (0, 0) to (1, 0.5) with no extra size make the area cover the lower
            // half, which is pixel rows 480 to 960 from the top.
            var area = F.Element("Movement", Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            Base = F.Box("Base", 270, 240, 200, 200, area.Object);
            F.With<Image>(Base);
            Handle = F.Element("Handle", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80), Base.Object);
            F.With<Image>(Handle);
            Joystick = area.Object.AddComponent<Joystick>();
            Joystick.background = Base;
            Joystick.handle = Handle;
            Joystick.radius = 100f;
            // Canvas y runs up from the bottom, so y 440 is pixel row 960 − 440 = 520, where a
            // later test presses.
            var corner = F.Box("Ability", 500, 440, 80, 80, area.Object);
            F.With<Image>(corner);
            F.With<Button>(corner);
            // One frame resolves the layout, so the first press in a test meets elements that
            // already have screen rectangles.
            F.Run.Step();
        }

        public void Dispose() => F.Dispose();
    }

    static Vector2 Centre(RectTransform r) => new(r.ScreenRect.X + r.ScreenRect.Width / 2, r.ScreenRect.Y + r.ScreenRect.Height / 2);

    /// <summary>
    /// For the last row the drag (120, −160) is 200 pixels long, twice the radius, so it is cut to
    /// length 1 and y is flipped, giving (0.6, 0.8).
    /// </summary>
    [Theory]
    // drag from the press point (pixels, y down), deflection
    [InlineData(0f, 0f, 0f, 0f)]          // held at the centre
    [InlineData(50f, 0f, 0.5f, 0f)]       // inside
    [InlineData(0f, -30f, 0f, 0.3f)]      // up the screen is up
    [InlineData(60f, 80f, 0.6f, -0.8f)]   // on the radius
    [InlineData(-300f, 0f, -1f, 0f)]      // beyond it: clamped to the unit disc
    [InlineData(120f, -160f, 0.6f, 0.8f)]
    public void Deflection_is_the_drag_over_the_radius_inside_the_unit_disc(float dx, float dy, float h, float v)
    {
        using var s = new Stick();
        // The lookup goes by the name of the object that carries the joystick.
        var j = Joystick.Find("Movement")!;
        Assert.Same(s.Joystick, j);
        Assert.False(s.Base.Object.ActiveSelf);   // a floating base is hidden until pressed

        // The press point becomes the stick's centre, so it needs a frame of its own before the
        // drag; row 700 lies inside the area.
        s.F.Pointer(200, 700, down: true);
        s.F.Pointer(200 + dx, 700 + dy, down: true);
        Assert.True(j.IsHeld);
        Assert.Equal(JoystickSource.Pointer, j.Source);
        Assert.Equal(h, j.Horizontal, 4);
        Assert.Equal(v, j.Vertical, 4);
        // The base appeared where the pointer went down; the handle shows the deflection.
        Assert.True(s.Base.IsShown);
        Assert.Equal(new Vector2(200, 700), Centre(s.Base));
        // The handle moves by the clamped deflection times the radius of 100, with v subtracted
        // because pixel y runs down.
        Assert.Equal(new Vector2(200 + h * 100, 700 - v * 100), Centre(s.Handle));

        s.F.Pointer(200 + dx, 700 + dy, down: false);
        Assert.False(j.IsHeld);
        Assert.Equal(Vector2.Zero, j.Direction);
        Assert.False(s.Base.Object.ActiveSelf);
    }

    [Fact]
    public void It_stays_held_while_its_pointer_is_down_anywhere_and_a_button_above_it_takes_its_own_presses()
    {
        using var s = new Stick();
        s.F.Pointer(200, 700, down: true);
        // This is 600 pixels above the press point and outside the area, yet the hold goes on with
        // the deflection clamped to 1.
        s.F.Pointer(200, 100, down: true);     // dragged far out of the area
        Assert.True(s.Joystick.IsHeld);
        Assert.Equal(1f, s.Joystick.Vertical, 4);
        // Releasing first makes the next press a new one, which the button can then win.
        s.F.Pointer(200, 100, down: false);

        s.F.Pointer(500, 520, down: true);     // on the button in the area's corner
        Assert.False(s.Joystick.IsHeld);
        s.F.Pointer(500, 520, down: false);
    }

    /// <summary>
    /// Two keys at right angles give 1/√2 ≈ 0.7071 on each axis, so a diagonal is no longer than a
    /// single direction, and opposite keys cancel out.
    /// </summary>
    [Theory]
    // keys held, deflection
    [InlineData("W", 0f, 1f)]
    [InlineData("W,D", 0.70710677f, 0.70710677f)]
    [InlineData("Up,Right", 0.70710677f, 0.70710677f)]
    [InlineData("S,A", -0.70710677f, -0.70710677f)]
    [InlineData("Down,Left", -0.70710677f, -0.70710677f)]
    [InlineData("W,A", -0.70710677f, 0.70710677f)]
    [InlineData("S,D", 0.70710677f, -0.70710677f)]
    [InlineData("W,S", 0f, 0f)]
    public void Keys_feed_the_same_joystick_with_unit_diagonals(string keys, float h, float v)
    {
        using var s = new Stick();
        var held = keys.Split(',').Select(k => Enum.Parse<Key>(k)).ToArray();
        s.F.Run.Step(i => { foreach (var k in held) i.SetKey(k, true); });
        // W with S sums to zero and so does not count as held, although both keys are down.
        Assert.Equal(h != 0 || v != 0, s.Joystick.IsHeld);
        Assert.Equal(h, s.Joystick.Horizontal, 5);
        Assert.Equal(v, s.Joystick.Vertical, 5);

        s.F.Run.Step(i => i.ReleaseAll());
        Assert.False(s.Joystick.IsHeld);
        Assert.Equal(Vector2.Zero, s.Joystick.Direction);
    }

    /// <summary>
    /// The second row has a length of about 0.11 and reads as exactly zero; the third is longer
    /// than 1 and is scaled back to the unit disc.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, true, 0.5f, 0f)]
    [InlineData(0.1f, 0.05f, false, 0f, 0f)]   // inside the dead zone
    [InlineData(1f, 1f, true, 0.70710677f, 0.70710677f)]
    public void A_gamepad_stick_off_centre_holds_it(float x, float y, bool held, float h, float v)
    {
        using var s = new Stick();
        s.F.Run.Step(i => i.SetStick(new Vector2(x, y)));
        Assert.Equal(held, s.Joystick.IsHeld);
        Assert.Equal(h, s.Joystick.Horizontal, 5);
        Assert.Equal(v, s.Joystick.Vertical, 5);
    }

    [Fact]
    public void Deactivating_it_releases_it()
    {
        using var s = new Stick();
        s.F.Pointer(200, 700, down: true);
        s.F.Pointer(250, 700, down: true);
        s.Joystick.Object.SetActive(false);
        // No frame runs between the deactivation and this check, so the release must not wait for
        // the next step.
        Assert.False(s.Joystick.IsHeld);
        // The pointer is still down and moving inside the area, but an inactive joystick must not
        // take it up again.
        s.F.Pointer(260, 700, down: true);
        Assert.False(s.Joystick.IsHeld);
        // The lookup still finds the joystick while its object is inactive.
        Assert.Same(s.Joystick, Joystick.Find("Movement"));
    }
}
