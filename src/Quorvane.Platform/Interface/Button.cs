namespace Quorvane.Platform.Interface;

/// <summary>A control that calls its bound actions when it is clicked: pressed and released over it while it
/// and every canvas group above it are interactable. <see cref="IsPressed"/> tells the program to draw it held.</summary>
public sealed class Button : Component, IPointerHandler
{
    [Authored] public bool interactable = true;
    [Authored] public List<InterfaceAction> onClick = new();

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>The pointer went down on it and has not come up yet.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and through its canvas groups.</summary>
    public bool AcceptsPointer => interactable && Enabled && (GetComponent<RectTransform>()?.Interactable ?? true);

    /// <summary>The keyboard's or gamepad's focus is on it (see <see cref="FocusGroup"/>); drawn outlined.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Calls the bound actions as a click would.</summary>
    public void Click() => InterfaceAction.InvokeAll(onClick, this, null);

    void IPointerHandler.OnPointerDown(in PointerEvent e) => IsPressed = true;
    void IPointerHandler.OnPointerUp(in PointerEvent e) => IsPressed = false;
    void IPointerHandler.OnPointerClick(in PointerEvent e) => Click();

    protected override void OnDeactivated() => IsPressed = IsFocused = false;

    internal override void EngineAttached() => Object.Engine?.Interface.ElementChanged();
    internal override void EngineActiveChanged(bool active) => Object.Engine?.Interface.ElementChanged();
}
