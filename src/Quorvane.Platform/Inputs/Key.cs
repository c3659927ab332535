namespace Quorvane.Platform.Inputs;

/// <summary>Keyboard keys the game and the program know.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Left, Right, Up, Down,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>Gamepad buttons, by their position on a common pad.</summary>
public enum PadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

internal static class PadButtonNames
{
    /// <summary>A gamepad button by name: "south" (also "a"), "east" ("b"), "west" ("x"), "north" ("y"),
    /// "start", "select" ("back"), "lb", "rb", and the pad's "up", "down", "left", "right"; or null.</summary>
    public static PadButton? Parse(string? name) => name?.ToLowerInvariant() switch
    {
        "south" or "a" => PadButton.South,
        "east" or "b" => PadButton.East,
        "west" or "x" => PadButton.West,
        "north" or "y" => PadButton.North,
        "start" => PadButton.Start,
        "select" or "back" => PadButton.Select,
        "lb" or "leftshoulder" => PadButton.LeftShoulder,
        "rb" or "rightshoulder" => PadButton.RightShoulder,
        "up" or "dpadup" => PadButton.DpadUp,
        "down" or "dpaddown" => PadButton.DpadDown,
        "left" or "dpadleft" => PadButton.DpadLeft,
        "right" or "dpadright" => PadButton.DpadRight,
        _ => null,
    };
}

internal static class KeyNames
{
    /// <summary>A key by the name the game uses ("1", "a", "space", "escape", "f11"...), or None.</summary>
    public static Key Parse(string name)
    {
        if (string.IsNullOrEmpty(name)) return Key.None;
        if (name.Length == 1)
        {
            char ch = char.ToUpperInvariant(name[0]);
            if (ch >= '0' && ch <= '9') return Key.Alpha0 + (ch - '0');
            if (ch >= 'A' && ch <= 'Z') return Key.A + (ch - 'A');
        }
        return name.ToLowerInvariant() switch
        {
            "left" => Key.Left, "right" => Key.Right, "up" => Key.Up, "down" => Key.Down,
            "space" => Key.Space, "enter" or "return" => Key.Enter, "escape" or "esc" => Key.Escape,
            "tab" => Key.Tab, "backspace" => Key.Backspace,
            "f1" => Key.F1, "f2" => Key.F2, "f3" => Key.F3, "f4" => Key.F4, "f5" => Key.F5, "f6" => Key.F6,
            "f7" => Key.F7, "f8" => Key.F8, "f9" => Key.F9, "f10" => Key.F10, "f11" => Key.F11, "f12" => Key.F12,
            _ => Enum.TryParse<Key>(name, true, out var k) ? k : Key.None,
        };
    }
}
