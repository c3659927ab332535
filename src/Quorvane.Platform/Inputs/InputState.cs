using System.Numerics;

namespace Quorvane.Platform.Inputs;

/// <summary>
/// The input snapshot of one frame, filled by the program (or a script) before the frame runs:
/// the pointer in screen pixels (origin top-left, y down) and its button, keys, a gamepad, and the
/// screen's size and safe area. Pressed and released are derived from the previous frame, and a press
/// and release within one frame still count as a press.
/// </summary>
public sealed partial class InputState
{
    const int KeyCount = (int)Key.Count;
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] wasHeld = new bool[KeyCount];
    readonly bool[] pressed = new bool[KeyCount];
    readonly bool[] released = new bool[KeyCount];
    readonly bool[] tapped = new bool[KeyCount];
    readonly bool[] padHeld = new bool[(int)PadButton.Count];
    readonly bool[] padWasHeld = new bool[(int)PadButton.Count];
    readonly bool[] padPressed = new bool[(int)PadButton.Count];
    bool pointerHeld, pointerWasHeld, pointerTapped;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 LeftStick { get; private set; }
    public bool GamepadConnected { get; set; }
    /// <summary>The device the player touched last: a press of the pointer, a key, a pad button or a push of
    /// the stick switches it. Labels and hints follow it; nothing the game decides does.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;
    public int ScreenWidth { get; private set; } = 540;
    public int ScreenHeight { get; private set; } = 960;
    /// <summary>The area free of notches and rounded corners, in pixels from the bottom-left corner.</summary>
    public Rect SafeArea { get; private set; } = new(0, 0, 540, 960);

    // ---- What the host sets before a frame ----

    public void SetScreen(int width, int height, Rect? safeArea = null)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        SafeArea = safeArea ?? new Rect(0, 0, ScreenWidth, ScreenHeight);
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = Sanitize(position);
        pointerHeld = down;
    }

    /// <summary>A press and release that happened between two frames.</summary>
    public void TapPointer(Vector2 position)
    {
        PointerPosition = Sanitize(position);
        pointerTapped = true;
    }

    public void SetKey(Key key, bool down)
    {
        if (key > Key.None && key < Key.Count) held[(int)key] = down;
    }

    /// <summary>A key pressed and released between two frames.</summary>
    public void TapKey(Key key)
    {
        if (key > Key.None && key < Key.Count) tapped[(int)key] = true;
    }

    public void SetStick(Vector2 value)
    {
        float x = float.IsFinite(value.X) ? Math.Clamp(value.X, -1, 1) : 0;
        float y = float.IsFinite(value.Y) ? Math.Clamp(value.Y, -1, 1) : 0;
        LeftStick = new Vector2(x, y);
    }

    public void SetPadButton(PadButton b, bool down)
    {
        if (b >= 0 && b < PadButton.Count) padHeld[(int)b] = down;
    }

    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(padHeld);
        pointerHeld = false;
        LeftStick = default;
    }

    // ---- What the game reads ----

    public bool GetKey(Key key) => key > Key.None && key < Key.Count && (held[(int)key] || pressed[(int)key]);
    public bool GetKeyDown(Key key) => key > Key.None && key < Key.Count && pressed[(int)key];
    public bool GetKeyUp(Key key) => key > Key.None && key < Key.Count && released[(int)key];
    public bool GetPadButton(PadButton b) => b >= 0 && b < PadButton.Count && padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => b >= 0 && b < PadButton.Count && padPressed[(int)b];
    /// <summary>The stick pushed past half way this frame, having been under it: one step of menu navigation.</summary>
    public bool StickFlicked(out Vector2 direction)
    {
        direction = LeftStick;
        return LeftStick.Length() >= StickFlick && previousStick.Length() < StickFlick;
    }

    const float StickFlick = 0.5f;
    Vector2 previousStick;

    // ---- Frame edges ----

    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            pressed[i] = (held[i] && !wasHeld[i]) || tapped[i];
            released[i] = (!held[i] && wasHeld[i]) || (tapped[i] && !held[i]);
        }
        bool down = pointerHeld || pointerTapped;
        PointerPressed = down && !pointerWasHeld;
        PointerReleased = (!pointerHeld && pointerWasHeld) || (pointerTapped && !pointerHeld);
        PointerDown = pointerHeld || pointerTapped;
        if (PointerPressed) LastDevice = InputDevice.Pointer;
        for (int i = 1; i < KeyCount; i++)
            if (pressed[i]) { LastDevice = InputDevice.Keyboard; break; }
        bool pad = LeftStick.Length() >= StickFlick && previousStick.Length() < StickFlick;
        for (int i = 0; i < padHeld.Length; i++)
        {
            padPressed[i] = padHeld[i] && !padWasHeld[i];
            pad |= padPressed[i];
        }
        if (pad) LastDevice = InputDevice.Gamepad;
    }

    internal void EndFrame()
    {
        Array.Copy(held, wasHeld, KeyCount);
        Array.Copy(padHeld, padWasHeld, padHeld.Length);
        previousStick = LeftStick;
        Array.Clear(tapped);
        pointerWasHeld = pointerHeld;
        pointerTapped = false;
    }

    static Vector2 Sanitize(Vector2 p) => new(float.IsFinite(p.X) ? Math.Clamp(p.X, -1e6f, 1e6f) : 0, float.IsFinite(p.Y) ? Math.Clamp(p.Y, -1e6f, 1e6f) : 0);
}

/// <summary>The kinds of device a player steers with.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>A rectangle: position and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
