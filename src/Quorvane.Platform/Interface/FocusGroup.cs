using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Interface;

/// <summary>
/// Lets the keyboard and the gamepad work a screen's buttons: while its object is shown and can be used, the
/// group holds a focus on one of the buttons below it (the first, to begin with), moved with the arrow keys,
/// the pad's D-pad or a flick of its stick to the nearest button that way, and pressed with Enter, Space or
/// the pad's south button as a click would. Of several shown groups the one of highest <see cref="priority"/>
/// (on a tie, the one shown last) has the focus, so a menu opened over an end screen takes it. The focused
/// button is marked (<see cref="Button.IsFocused"/>) for the program to outline.
/// </summary>
public sealed class FocusGroup : Component
{
    /// <summary>Which group has the focus when several are shown: the highest.</summary>
    [Authored] public int priority;
    /// <summary>Enter and Space press the focused button (off for a screen where they mean something else).</summary>
    [Authored] public bool keysPress = true;

    // The groups of each engine (a scene may be loaded on one thread and played on another).
    static readonly ConditionalWeakTable<Engine, Registry> registries = new();
    sealed class Registry
    {
        public readonly List<FocusGroup> Groups = new();
        public int Shown;
    }
    Registry? registry;
    readonly List<Button> buttons = new();
    Button? focused;
    int shownAt;
    bool wasUsable;

    /// <summary>The focused button, if the group has the focus and a button to give it.</summary>
    public Button? Focused => focused;

    protected override void OnCreate()
    {
        registry = registries.GetValue(Object.Engine!, static _ => new Registry());
        registry.Groups.Add(this);
    }

    protected override void OnDestroyed()
    {
        registry?.Groups.Remove(this);
        Unfocus();
    }

    protected override void OnDeactivated()
    {
        wasUsable = false;
        Unfocus();
    }

    /// <summary>Whether some group of the engine is shown and can be used: its keys and buttons belong to that
    /// screen then, not to what lies under it.</summary>
    public static bool AnyUsable(Engine engine)
    {
        if (!registries.TryGetValue(engine, out var r)) return false;
        foreach (var g in r.Groups)
            if (g.IsLive && g.IsUsable) return true;
        return false;
    }

    /// <summary>Shown, laid out and interactable: the group could take the focus.</summary>
    public bool IsUsable
    {
        get
        {
            var rect = GetComponent<RectTransform>();
            return IsActiveAndEnabled && rect != null && rect.IsShown && rect.Interactable;
        }
    }

    /// <summary>True when this group holds the focus now.</summary>
    public bool HasFocus
    {
        get
        {
            if (!IsUsable || registry == null) return false;
            foreach (var g in registry.Groups)
            {
                if (g == this || !g.IsLive || !g.IsUsable) continue;
                if (g.priority > priority || (g.priority == priority && g.shownAt > shownAt)) return false;
            }
            return true;
        }
    }

    protected override void OnFrame()
    {
        bool usable = IsUsable;
        if (usable && !wasUsable && registry != null) shownAt = ++registry.Shown;
        wasUsable = usable;
        if (!HasFocus)
        {
            Unfocus();
            return;
        }
        Collect();
        if (buttons.Count == 0)
        {
            Unfocus();
            return;
        }
        if (focused == null || !buttons.Contains(focused)) Focus(buttons[0]);
        var input = Object.Engine!.Input;
        if (Direction(input) is { } d) Move(d);
        bool press = (keysPress && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space))) || input.GetPadButtonDown(PadButton.South);
        if (press && focused != null && focused.AcceptsPointer) focused.Click();
    }

    // The buttons that can be pressed now, in the order of the tree.
    void Collect()
    {
        buttons.Clear();
        Object.GetComponentsInChildren(buttons);
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            var r = b.GetComponent<RectTransform>();
            if (!b.IsActiveAndEnabled || !b.AcceptsPointer || r == null || !r.IsShown) buttons.RemoveAt(i);
        }
    }

    // One step of navigation asked for this frame, in screen directions (x right, y down).
    static Vector2? Direction(InputState input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp)) return new Vector2(0, -1);
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown)) return new Vector2(0, 1);
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft)) return new Vector2(-1, 0);
        if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight)) return new Vector2(1, 0);
        if (input.StickFlicked(out var stick)) return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
        return null;
    }

    // To the nearest button whose centre lies that way (within 60 degrees of it); failing that, on round the
    // list (down and right go forward, up and left back), so every button can be reached.
    void Move(Vector2 direction)
    {
        if (focused == null) return;
        var from = Centre(focused);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == focused) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 0 || along < d.Length() * 0.5f) continue;
            float score = d.Length() + MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best == null && buttons.Count > 1)
        {
            int i = buttons.IndexOf(focused);
            int step = direction.X + direction.Y > 0 ? 1 : -1;
            best = buttons[(i + step + buttons.Count) % buttons.Count];
        }
        if (best != null) Focus(best);
    }

    static Vector2 Centre(Button b)
    {
        var r = b.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    void Focus(Button b)
    {
        if (focused != null && focused != b) focused.IsFocused = false;
        focused = b;
        b.IsFocused = true;
    }

    void Unfocus()
    {
        if (focused != null) focused.IsFocused = false;
        focused = null;
    }
}
