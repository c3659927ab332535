using System.Numerics;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;

namespace Quorvane.Platform.Tests.Interface;

/// <summary>The keyboard's and gamepad's focus on a screen's buttons: where it starts, how it moves, what
/// presses, and which of two screens has it.</summary>
public class FocusTests
{
    /// <summary>A 540×960 screen at a pixel a unit: a screen with three buttons in a column (Sound, Fullscreen,
    /// Quit) and one to the right of the middle one (Help), and a menu over it with two buttons side by side.</summary>
    sealed class Screens : IDisposable
    {
        public readonly InterfaceFixture F = new(540, 960, 540, 960);
        public readonly Receiver Receiver;
        public readonly FocusGroup Page, Menu;
        public readonly CanvasGroup MenuGroup;
        public readonly Button Sound, Fullscreen, Quit, Help, Yes, No;

        public Screens()
        {
            Receiver = Scene.Create("Game").AddComponent<Receiver>();
            var page = F.Element("Page", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            Page = F.With<FocusGroup>(page);
            Sound = ButtonAt("Sound", 270, 700, page.Object);
            Fullscreen = ButtonAt("Fullscreen", 270, 500, page.Object);
            Help = ButtonAt("Help", 460, 520, page.Object);
            Quit = ButtonAt("Quit", 270, 300, page.Object);
            var menu = F.Element("Menu", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            Menu = F.With<FocusGroup>(menu);
            Menu.priority = 10;
            MenuGroup = F.With<CanvasGroup>(menu);
            Yes = ButtonAt("Yes", 170, 480, menu.Object);
            No = ButtonAt("No", 370, 480, menu.Object);
            menu.Object.SetActive(false);
            F.Run.Step();
        }

        Button ButtonAt(string name, float x, float y, SceneObject parent)
        {
            var r = F.Box(name, x, y, 160, 100, parent);
            F.With<Image>(r);
            var b = F.With<Button>(r);
            b.onClick.Add(new InterfaceAction(Receiver.Object, "Receiver", "Play"));
            return b;
        }

        public void Press(Key key) => F.Run.Step(i => i.TapKey(key));

        public void Pad(PadButton b)
        {
            F.Run.Step(i => i.SetPadButton(b, true));
            F.Run.Step(i => i.SetPadButton(b, false));
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_focus_starts_on_the_first_button_and_moves_to_the_nearest_one_each_way()
    {
        using var s = new Screens();
        Assert.Same(s.Sound, s.Page.Focused);
        Assert.True(s.Sound.IsFocused);
        s.Press(Key.Down);
        Assert.Same(s.Fullscreen, s.Page.Focused);
        Assert.False(s.Sound.IsFocused);
        s.Press(Key.Right);
        Assert.Same(s.Help, s.Page.Focused);
        s.Press(Key.Left);
        Assert.Same(s.Fullscreen, s.Page.Focused);
        s.Pad(PadButton.DpadDown);
        Assert.Same(s.Quit, s.Page.Focused);
        s.Press(Key.Down);                        // nothing further down: round the list to the first
        Assert.Same(s.Sound, s.Page.Focused);
        s.F.Run.Step(i => i.SetStick(new Vector2(0, -0.9f)));   // a flick of the stick is one step
        s.F.Run.Step(i => i.SetStick(new Vector2(0, -0.9f)));
        Assert.Same(s.Fullscreen, s.Page.Focused);
        s.F.Run.Step(i => i.SetStick(Vector2.Zero));
    }

    [Fact]
    public void Enter_space_and_the_south_button_press_the_focused_button_and_nothing_else_does()
    {
        using var s = new Screens();
        s.Press(Key.Enter);
        s.Press(Key.Space);
        s.Pad(PadButton.South);
        s.Pad(PadButton.East);
        s.Press(Key.A);
        Assert.Equal(3, s.Receiver.Calls.Count);
        s.Page.keysPress = false;                 // a screen that leaves Enter and Space to something else
        s.Press(Key.Enter);
        s.Pad(PadButton.South);
        Assert.Equal(4, s.Receiver.Calls.Count);
    }

    [Fact]
    public void A_menu_over_the_screen_takes_the_focus_once_it_can_be_used_and_gives_it_back_when_it_goes()
    {
        using var s = new Screens();
        s.MenuGroup.interactable = false;         // opening: shown, not yet usable
        s.Menu.Object.SetActive(true);
        s.F.Run.Step();
        Assert.Same(s.Sound, s.Page.Focused);
        Assert.True(FocusGroup.AnyUsable(s.F.Run.Engine));
        s.MenuGroup.interactable = true;
        s.F.Run.Step();
        s.F.Run.Step();
        Assert.Null(s.Page.Focused);
        Assert.Same(s.Yes, s.Menu.Focused);
        s.Press(Key.Right);
        Assert.Same(s.No, s.Menu.Focused);
        s.Menu.Object.SetActive(false);
        s.F.Run.Step();
        s.F.Run.Step();
        Assert.Same(s.Sound, s.Page.Focused);
        Assert.False(s.No.IsFocused);
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_are_passed_over()
    {
        using var s = new Screens();
        s.Fullscreen.interactable = false;
        s.Help.Object.SetActive(false);
        s.F.Run.Step();
        s.Press(Key.Down);
        Assert.Same(s.Quit, s.Page.Focused);
    }
}
