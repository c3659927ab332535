using System.Numerics;
using Quorvane.Platform.Inputs;
using Raylib_cs;

namespace Quorvane.Desktop.Devices;

/// <summary>
/// Turns the window's devices into the engine's input snapshot once a frame: the first touch or else
/// the mouse as the pointer (left button), the keys (a key pressed and released between two frames still
/// counts as a press), the first gamepad's left stick and buttons, and the window's size as the screen
/// with all of it safe. On a high-DPI screen the pointer is turned from screen units into the pixels drawn.
/// </summary>
internal sealed class InputReader
{
    public const float StickDeadZone = 0.15f;
    readonly bool[] seenDown = new bool[(int)Key.Count];

    /// <summary>Whether the fullscreen key (F11) went down since the last read, however quickly it came back up.</summary>
    public bool FullscreenPressed { get; private set; }

    public void Read(InputState input, int width, int height, float pixelScale = 1f)
    {
        input.SetScreen(width, height);
        FullscreenPressed = Raylib.IsKeyPressed(KeyboardKey.F11);

        if (Raylib.GetTouchPointCount() > 0) input.SetPointer(Raylib.GetTouchPosition(0) * pixelScale, true);
        else
        {
            var mouse = Raylib.GetMousePosition() * pixelScale;
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (!down && Raylib.IsMouseButtonPressed(MouseButton.Left)) input.TapPointer(mouse);
            else input.SetPointer(mouse, down);
        }

        Array.Clear(seenDown);
        foreach (var (device, game) in KeyMap.Keys)
        {
            if (!Raylib.IsKeyDown(device)) continue;
            seenDown[(int)game] = true;
        }
        for (int k = 1; k < seenDown.Length; k++) input.SetKey((Key)k, seenDown[k]);
        // Keys pressed and already released since the last frame are only in raylib's queue.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((KeyboardKey)k == KeyboardKey.F11) FullscreenPressed = true;
            var game = KeyMap.ToGame((KeyboardKey)k);
            if (game != Key.None && !seenDown[(int)game]) input.TapKey(game);
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.SetStick(stick.Length() < StickDeadZone ? Vector2.Zero : stick);
            foreach (var (device, game) in KeyMap.PadButtons) input.SetPadButton(game, Raylib.IsGamepadButtonDown(0, device));
        }
        else
        {
            input.SetStick(Vector2.Zero);
            foreach (var (_, game) in KeyMap.PadButtons) input.SetPadButton(game, false);
        }
    }
}
