namespace Quorvane.Platform.Interface;

/// <summary>
/// The interface: canvases, their layout, and the pointer. Before the frame's hooks (after input) it
/// lays every canvas out for the current screen and delivers pointer presses, drags and releases to the
/// topmost element hit; after the late hooks and the camera rig it lays everything out again, so what the
/// program draws shows this frame's changes.
/// <para>
/// World canvases (a crowd's health bars) move with the world, which moves between those two passes, so
/// they are laid out in the late pass only; the other passes keep their last outcome (less what was
/// removed) and lay out the screen canvases. They are laid out in every pass again while something
/// about them may have changed since their last pass that the frame does not change (a canvas or an
/// element came, went, was switched on or off; another screen size or camera; a scene load), and while
/// any of them takes pointer hits.
/// </para>
/// <para>
/// For drawing: <see cref="DrawList"/> holds every shown graphic back to front (world canvases farthest
/// first, then screen canvases by sort order, each in tree order: parents under children, earlier siblings
/// under later ones). Each has its element's <see cref="RectTransform.ScreenRect"/> /
/// <see cref="RectTransform.Corners"/> in pixels (top-left origin), <see cref="Graphic.DrawColor"/> with the
/// canvas groups' alpha applied and <see cref="Graphic.DrawOrder"/>; <see cref="OpenDropdown"/>, when set, is
/// drawn over everything.
/// </para>
/// </summary>
public sealed partial class InterfaceSystem : EngineSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Joystick> joysticks = new();
    readonly List<Canvas> roots = new();
    readonly List<Graphic> drawList = new(256);
    readonly List<RectTransform> hitTargets = new(128);
    static readonly Predicate<Canvas> CanvasRemoved = static c => !c.IsLive;
    static readonly Predicate<Joystick> JoystickRemoved = static j => !j.IsLive;
    static readonly Predicate<Graphic> GraphicRemoved = static g => !g.IsLive;
    static readonly Predicate<RectTransform> RectRemoved = static r => !r.IsLive;
    int canvasCount;

    public InterfaceSystem(Engine engine) : base(engine) { }

    /// <summary>The interface of the current engine.</summary>
    public static InterfaceSystem Current => Engine.Current.Interface;

    /// <summary>Shown graphics, back to front, from the last layout pass.</summary>
    public ListView<Graphic> DrawList => new(drawList);

    /// <summary>Every canvas in the scene, in creation order.</summary>
    public ListView<Canvas> Canvases => new(canvases);

    /// <summary>The dropdown whose option list is open, drawn over everything; at most one.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    /// <summary>Opens the dropdown's option list, closing any other.</summary>
    internal void OpenList(Dropdown dropdown) => OpenDropdown = dropdown;

    /// <summary>Closes the dropdown's option list if it is the open one.</summary>
    internal void CloseList(Dropdown dropdown)
    {
        if (OpenDropdown == dropdown) OpenDropdown = null;
    }

    /// <summary>Counts layout passes; an element shown in the last one carries its number.</summary>
    public int Pass { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        c.Order = canvasCount++;
        canvases.Add(c);
        worldStale = true;
    }

    /// <summary>An interface component came, went or was switched on or off: the next pass lays out the
    /// world canvases too.</summary>
    internal void ElementChanged()
    {
        if (!inLayout) worldStale = true;
    }

    internal void AddJoystick(Joystick j) => joysticks.Add(j);

    /// <summary>The live joystick with this name (active or not), or null.</summary>
    public Joystick? FindJoystick(string name)
    {
        for (int i = 0; i < joysticks.Count; i++)
            if (joysticks[i].IsLive && joysticks[i].JoystickName == name) return joysticks[i];
        return null;
    }

    protected internal override void AfterInput()
    {
        Layout();
        DeliverPointer();
        var input = Engine.Input;
        for (int i = 0; i < joysticks.Count; i++)
        {
            var j = joysticks[i];
            if (j.IsActiveAndEnabled) j.ReadDevices(input);
        }
    }

    protected internal override void LateUpdate() => Layout(withWorld: true);

    protected internal override void SceneLoading(string sceneName) => worldStale = true;

    protected internal override void ComponentsRemoved()
    {
        canvases.RemoveAll(CanvasRemoved);
        joysticks.RemoveAll(JoystickRemoved);
        drawList.RemoveAll(GraphicRemoved);
        hitTargets.RemoveAll(RectRemoved);
        if (worldDraw.RemoveAll(GraphicRemoved) > 0)
            for (int i = 0; i < worldDraw.Count; i++) worldDraw[i].DrawOrder = i;
        worldHits.RemoveAll(RectRemoved);
        if (OpenDropdown != null && !OpenDropdown.IsLive) OpenDropdown = null;
        if (pressed != null && !((Component)pressed).IsLive) pressed = null;
        // A scene load ends the frame this way: lay out what is left so the program draws the new scene.
        if (Engine.IsRunning) Layout();
    }
}
