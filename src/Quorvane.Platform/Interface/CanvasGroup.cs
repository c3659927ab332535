namespace Quorvane.Platform.Interface;

/// <summary>Alpha and pointer switches over an element and everything below it: alphas multiply down the
/// tree; a non-interactable group disables the controls below it while still catching the pointer; a group
/// that does not block lets the pointer pass through its elements to what lies beneath.</summary>
public sealed class CanvasGroup : Component
{
    [Authored] public float alpha = 1f;
    [Authored] public bool interactable = true;
    [Authored] public bool blocksRaycasts = true;
    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    [Authored] public bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : alpha;
    }

    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    internal override void EngineAttached() => Object.Engine?.Interface.ElementChanged();
    internal override void EngineActiveChanged(bool active) => Object.Engine?.Interface.ElementChanged();
}
