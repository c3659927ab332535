using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.UI;

namespace Quorvane.Autoplay;

/// <summary>
/// Where the bot taps on the round's screens: a spot that starts the round (one that no button covers),
/// and the win or fail screen's button once the screen has settled.
/// </summary>
internal static class ScreenTaps
{
    /// <summary>Tried in turn for the starting tap, as fractions of the screen across and down.</summary>
    static readonly Vector2[] StartSpots = [new(0.5f, 0.5f), new(0.5f, 0.35f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.65f)];

    /// <summary>A spot whose tap reaches no button (a tap there only starts the round).</summary>
    public static Vector2 StartSpot(Engine engine)
    {
        var ui = engine.Interface;
        float w = engine.Input.ScreenWidth, h = engine.Input.ScreenHeight;
        foreach (var s in StartSpots)
        {
            var p = new Vector2(w * s.X, h * s.Y);
            var top = ui.RaycastTop(p);
            if (top == null || top.Object.GetComponentInParent<Button>() == null && top.Object.GetComponentInParent<Dropdown>() == null) return p;
        }
        return new Vector2(w * 0.5f, h * 0.5f);
    }

    /// <summary>The centre of the end screen's button (the win screen's after a win, the fail screen's after a
    /// loss) when it is shown, can be pressed and a tap there reaches it.</summary>
    public static bool EndButton(ScreenFlow? screens, bool won, out Vector2 point, out Rect rect)
    {
        point = default;
        rect = default;
        var screen = won ? screens?.winScreen : screens?.failScreen;
        if (screen == null || !screen.ActiveInHierarchy) return false;
        var button = screen.GetComponentInChildren<Button>();
        var element = button?.GetComponent<RectTransform>();
        if (button == null || element == null || !button.AcceptsPointer || !element.IsShown) return false;
        rect = element.ScreenRect;
        if (rect.Width < 2 || rect.Height < 2) return false;
        point = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var top = button.Object.Engine!.Interface.RaycastTop(point);
        return top != null && top.Object.GetComponentInParent<Button>() == button;
    }
}
