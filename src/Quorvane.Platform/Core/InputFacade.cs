using System.Numerics;
using Quorvane.Platform.Inputs;

namespace Quorvane.Platform;

/// <summary>The current frame's input.</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    /// <summary>A key by name ("1", "a", "space"...), pressed down in this frame.</summary>
    public static bool GetKeyDown(string name) => S.GetKeyDown(KeyNames.Parse(name));
    public static bool GetKey(string name) => S.GetKey(KeyNames.Parse(name));

    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    public static Vector2 LeftStick => S.LeftStick;
    public static bool GetPadButton(PadButton button) => S.GetPadButton(button);
    public static bool GetPadButtonDown(PadButton button) => S.GetPadButtonDown(button);
    /// <summary>The device the player used last (for labels and hints).</summary>
    public static InputDevice LastDevice => S.LastDevice;
}

/// <summary>The screen's size and safe area.</summary>
public static class Screen
{
    static InputState S => Engine.Current.Input;
    public static int Width => S.ScreenWidth;
    public static int Height => S.ScreenHeight;
    public static Rect SafeArea => S.SafeArea;
}
