using System.Numerics;
using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Interface;

/// <summary>What is holding a joystick.</summary>
public enum JoystickSource { None, Pointer, Keys, Gamepad }

/// <summary>
/// The on-screen stick, found by name (<see cref="Find"/>). It sits on an area element of a screen canvas;
/// a press in the area puts the base (<see cref="background"/>, a rectangle whose pivot is its centre) where
/// the pointer went down (floating) or leaves it where it stands, the handle follows the drag, and the
/// deflection is the drag's offset from the base over <see cref="radius"/> (canvas units), kept inside the
/// unit disc, x right and y up. It stays held while that pointer is down, wherever it goes, and returns
/// to zero and released when it comes up. When the pointer is not holding it, WASD or the arrow keys
/// (diagonals of length one) and then a gamepad's left stick (beyond its dead zone) drive the same
/// deflection, held while a key is down or the stick is off centre. The base of a floating stick is hidden
/// while nothing holds it, if <see cref="hideWhenReleased"/>.
/// </summary>
public sealed class Joystick : Component, IPointerHandler
{
    /// <summary>The name it is found by; empty for its object's name.</summary>
    [Authored] public string joystickName = "";
    [Authored] public float radius = 100f;
    [Authored] public bool floating = true;
    [Authored] public bool hideWhenReleased = true;
    /// <summary>Deflections shorter than this read as zero.</summary>
    [Authored] public float deadZone;
    [Authored] public RectTransform? background;
    /// <summary>The handle, centred in the base; it is moved by its anchored position.</summary>
    [Authored] public RectTransform? handle;
    [Authored] public bool readKeyboard = true;
    [Authored] public bool readGamepad = true;
    [Authored] public float gamepadDeadZone = 0.15f;

    Vector2 restPosition;
    bool restTaken;
    Vector2 baseScreen;

    public string JoystickName => string.IsNullOrEmpty(joystickName) ? Object.Name : joystickName;

    /// <summary>The deflection, inside the unit disc: x right, y up.</summary>
    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public bool IsHeld => Source != JoystickSource.None;
    public JoystickSource Source { get; private set; }

    /// <summary>The live joystick with this name (active or not), or null.</summary>
    public static Joystick? Find(string name) => Engine.Current.Interface.FindJoystick(name);

    public bool AcceptsPointer => Enabled && (GetComponent<RectTransform>()?.Interactable ?? true);

    protected override void OnCreate()
    {
        TakeRest();
        ShowBase(false);
    }

    protected override void OnDeactivated() => Release();

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        TakeRest();
        Source = JoystickSource.Pointer;
        if (floating && background != null) PlaceBase(e.Position);
        else baseScreen = BaseCentre();
        ShowBase(true);
        Deflect(e.Position);
    }

    void IPointerHandler.OnPointerDrag(in PointerEvent e)
    {
        if (Source == JoystickSource.Pointer) Deflect(e.Position);
    }

    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
        if (Source == JoystickSource.Pointer) Release();
    }

    /// <summary>Deflection from a pointer position: the offset from the base in canvas units over the radius.</summary>
    void Deflect(Vector2 pointer)
    {
        float unit = PixelsPerUnit();
        var offset = new Vector2(pointer.X - baseScreen.X, baseScreen.Y - pointer.Y) / unit;
        SetDirection(radius > 0 ? offset / radius : Vector2.Zero);
    }

    void SetDirection(Vector2 d)
    {
        float length = d.Length();
        if (!float.IsFinite(length) || length <= deadZone || length == 0) d = Vector2.Zero;
        else if (length > 1f) d /= length;
        Direction = d;
        if (handle != null && handle.IsLive) handle.anchoredPosition = d * radius;
    }

    void Release()
    {
        Source = JoystickSource.None;
        Direction = Vector2.Zero;
        if (handle != null && handle.IsLive) handle.anchoredPosition = Vector2.Zero;
        if (background != null && background.IsLive && restTaken) background.anchoredPosition = restPosition;
        ShowBase(false);
    }

    /// <summary>Each frame after pointer events: keys, then the gamepad, when the pointer is not holding it.</summary>
    internal void ReadDevices(InputState input)
    {
        if (Source == JoystickSource.Pointer) return;
        var d = Vector2.Zero;
        var from = JoystickSource.None;
        if (readKeyboard)
        {
            float x = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1 : 0) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1 : 0);
            float y = (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1 : 0) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1 : 0);
            if (x != 0 || y != 0)
            {
                d = Vector2.Normalize(new Vector2(x, y));
                from = JoystickSource.Keys;
            }
        }
        if (from == JoystickSource.None && readGamepad && input.LeftStick.Length() > gamepadDeadZone)
        {
            d = input.LeftStick;
            from = JoystickSource.Gamepad;
        }
        if (from == JoystickSource.None)
        {
            if (Source != JoystickSource.None) Release();
            else
            {
                // Also covers a base given after the stick was created.
                TakeRest();
                ShowBase(false);
            }
            return;
        }
        if (Source == JoystickSource.None)
        {
            TakeRest();
            ShowBase(true);
        }
        Source = from;
        SetDirection(d);
    }

    void TakeRest()
    {
        if (restTaken || background == null) return;
        restPosition = background.anchoredPosition;
        restTaken = true;
    }

    void ShowBase(bool shown)
    {
        if (!floating || !hideWhenReleased || background == null || background.InternalObject == null) return;
        if (background.Object == Object) return;
        background.Object.SetActive(shown);
    }

    /// <summary>Moves the base so its pivot lands on the pointer.</summary>
    void PlaceBase(Vector2 screen)
    {
        baseScreen = screen;
        var parent = background!.Object.Parent?.GetComponent<RectTransform>();
        if (parent == null || !parent.ScreenToLocal(screen, out var local)) return;
        var size = parent.Size;
        var anchorPoint = size * (background.anchorMin + (background.anchorMax - background.anchorMin) * background.pivot);
        background.anchoredPosition = local - anchorPoint;
    }

    Vector2 BaseCentre()
    {
        var r = (background ?? GetComponent<RectTransform>())?.ScreenRect ?? default;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    float PixelsPerUnit()
    {
        var own = GetComponent<RectTransform>();
        float unit = own?.PixelsPerUnit.X ?? 1f;
        return unit > 0 ? unit : 1f;
    }

    internal override void EngineAttached()
    {
        Object.Engine!.Interface.AddJoystick(this);
        Object.Engine.Interface.ElementChanged();
    }

    internal override void EngineActiveChanged(bool active) => Object.Engine?.Interface.ElementChanged();
}
