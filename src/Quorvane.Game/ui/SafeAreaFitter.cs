using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Interface;

namespace Quorvane.Utilities;

/// <summary>Fits the interface rectangle on its object to the screen's safe area once, at start: its anchors
/// become the safe area's share of the screen. Its offsets stay as authored (zero to fill the safe area).</summary>
public sealed class SafeAreaFitter : Component
{
    protected override void OnBegin()
    {
        var rect = GetComponent<RectTransform>()!;
        var safeArea = Screen.SafeArea;
        float width = Screen.Width;
        float height = Screen.Height;
        rect.anchorMin = new Vector2(safeArea.X / width, safeArea.Y / height);
        rect.anchorMax = new Vector2((safeArea.X + safeArea.Width) / width, (safeArea.Y + safeArea.Height) / height);
    }
}
