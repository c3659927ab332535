using Quorvane.Platform;
using Quorvane.Platform.Interface;

namespace Quorvane.UI;

/// <summary>
/// Sits on the on-screen joystick: while a menu with a keyboard and gamepad focus is open over the play (the
/// settings), the arrow keys and the stick move that focus and no longer steer the hero; when it closes they
/// steer again as authored. The pointer always steers, as on a phone.
/// </summary>
public sealed class MenuSteering : Component
{
    Joystick? joystick;
    bool keyboard, gamepad;

    protected override void OnBegin()
    {
        joystick = GetComponent<Joystick>();
        if (joystick == null) return;
        keyboard = joystick.readKeyboard;
        gamepad = joystick.readGamepad;
    }

    protected override void OnLateFrame()
    {
        if (joystick == null) return;
        bool menu = FocusGroup.AnyUsable(Engine.Current);
        joystick.readKeyboard = keyboard && !menu;
        joystick.readGamepad = gamepad && !menu;
    }
}
