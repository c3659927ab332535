using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;

namespace Quorvane.UI;

/// <summary>Sits on the on-screen joystick and hides it for the rest of the scene once the round has ended,
/// won or lost.</summary>
public sealed class JoystickUIController : Component
{
    bool isGameGoing;

    public JoystickUIController()
    {
        isGameGoing = true;
    }

    protected override void OnBegin() => StartRoutine(HideWhenRoundEnds());

    protected override void OnFrame()
    {
        var state = GameState.Instance!.State;
        if (state == RoundState.Completed || state == RoundState.Failed) isGameGoing = false;
    }

    IEnumerator<Wait> HideWhenRoundEnds()
    {
        yield return Wait.Until(() => !isGameGoing);
        Object.SetActive(false);
    }
}
