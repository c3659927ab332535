using Quorvane.Platform.Inputs;

namespace Quorvane.Platform.Interface;

/// <summary>
/// A text dropdown: a list of options and the selected index. A click opens the list below it (above it
/// when there is no room), one row per option of the dropdown's own height, drawn over everything
/// (<see cref="InterfaceSystem.OpenDropdown"/>, <see cref="OptionRect"/>); choosing a row selects it, closes
/// the list and, if the choice changed, calls the bound actions with the index. A press anywhere else closes
/// the list and does nothing more. <see cref="captionText"/>, when set, shows the selected option.
/// </summary>
public sealed class Dropdown : Component, IPointerHandler, IArrangesParts
{
    [Authored] public bool interactable = true;
    [Authored] public List<string> options = new();
    [Authored] public int value;
    [Authored] public Text? captionText;
    [Authored] public List<InterfaceAction> onValueChanged = new();

    public bool Interactable { get => interactable; set => interactable = value; }

    public ListView<string> Options => new(options);

    /// <summary>The selected index; setting another one calls the bound actions.</summary>
    public int Value
    {
        get => value;
        set
        {
            int v = ClampIndex(value);
            if (v == this.value) return;
            this.value = v;
            InterfaceAction.InvokeAll(onValueChanged, this, v);
        }
    }

    public void SetValueWithoutNotify(int index) => value = ClampIndex(index);

    /// <summary>Replaces the options; the selected index stays as it is.</summary>
    public void SetOptions(IEnumerable<string> texts)
    {
        options.Clear();
        options.AddRange(texts);
    }

    public void AddOptions(IEnumerable<string> texts) => options.AddRange(texts);
    public void ClearOptions() => options.Clear();

    int ClampIndex(int index) => options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);

    public bool AcceptsPointer => interactable && Enabled && (GetComponent<RectTransform>()?.Interactable ?? true);

    // ---- The open list ----

    public bool IsOpen => Object.Engine?.Interface.OpenDropdown == this;

    public void Show()
    {
        var ui = Object.Engine?.Interface;
        if (ui != null && IsActiveAndEnabled) ui.OpenList(this);
    }

    public void Hide()
    {
        Object.Engine?.Interface.CloseList(this);
    }

    /// <summary>The screen rectangle of option row <paramref name="index"/> of the open list (pixels, top-left origin).</summary>
    public Rect OptionRect(int index)
    {
        var r = GetComponent<RectTransform>()?.ScreenRect ?? default;
        int screenHeight = Object.Engine?.Input.ScreenHeight ?? 0;
        bool below = r.YMax + r.Height * options.Count <= screenHeight || r.Y < r.Height * options.Count;
        float y = below ? r.YMax + r.Height * index : r.Y - r.Height * (index + 1);
        return new Rect(r.X, y, r.Width, r.Height);
    }

    /// <summary>The option row under a screen point, or -1.</summary>
    public int OptionAt(System.Numerics.Vector2 screen)
    {
        for (int i = 0; i < options.Count; i++)
            if (OptionRect(i).Contains(screen)) return i;
        return -1;
    }

    /// <summary>Picks a row of the open list, as a click on it would.</summary>
    public void Choose(int index)
    {
        Hide();
        if (index >= 0 && index < options.Count) Value = index;
    }

    void IPointerHandler.OnPointerDown(in PointerEvent e) { }
    void IPointerHandler.OnPointerClick(in PointerEvent e) => Show();

    /// <summary>Layout pass: the caption shows the selected option.</summary>
    void IArrangesParts.ArrangeParts()
    {
        if (captionText == null || !captionText.IsLive) return;
        captionText.text = value >= 0 && value < options.Count ? options[value] ?? "" : "";
    }

    protected override void OnDeactivated() => Hide();

    internal override void EngineAttached() => Object.Engine?.Interface.ElementChanged();
    internal override void EngineActiveChanged(bool active) => Object.Engine?.Interface.ElementChanged();
}
