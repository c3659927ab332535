/*
 * Pairs raylib's keys and gamepad buttons with the game's own, in two tables built once when the
 * class initialises. InputReader walks both tables each frame to poll what is held, and uses
 * ToGame for keys taken from raylib's press queue.
 */
using Quorvane.Platform.Inputs;
using Raylib_cs;

namespace Quorvane.Desktop.Devices;

/// <summary>The keyboard keys and gamepad buttons the game knows, by their raylib names.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey device, Key game)[] Keys = Build();

    /// <summary>
    /// Each game button appears once: InputReader sets its state per row, so a second row for one
    /// button would overwrite the first.
    /// </summary>
    public static readonly (GamepadButton device, PadButton game)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.South),
        (GamepadButton.RightFaceRight, PadButton.East),
        (GamepadButton.RightFaceLeft, PadButton.West),
        (GamepadButton.RightFaceUp, PadButton.North),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    ];

    /// <summary>The game's key for a raylib key, or None.</summary>
    public static Key ToGame(KeyboardKey k)
    {
        foreach (var (device, game) in Keys)
            if (device == k) return game;
        // InputReader skips None, so unmapped keys are ignored.
        return Key.None;
    }

    static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        // The offsets rely on both enums numbering these runs consecutively: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        // Two device keys may share a game key, as both Enter keys do, because InputReader gathers
        // all held keys before setting any.
        list.AddRange([
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.Kp1, Key.Alpha1), (KeyboardKey.Kp2, Key.Alpha2), (KeyboardKey.Kp3, Key.Alpha3),
        ]);
        return list.ToArray();
    }
}
