using Quorvane.Platform;
using Quorvane.Platform.Interface;

namespace Quorvane.Utilities;

/// <summary>Tells whether the pointer is over interface elements that receive pointer hits.</summary>
public class UIElementChecker
{
    // The hits of the last cast, kept for reuse (main thread only).
    [global::System.ThreadStatic] static List<RectTransform>? hits;

    /// <summary>True when the pointer is over at least one element that receives hits.</summary>
    public static bool IsPointerOverUIObject() => CastAtPointer().Count > 0;

    /// <summary>True when the pointer is over an element whose object is one of <paramref name="objects"/>
    /// (by identity); false when it is over nothing, without looking at the collection.</summary>
    public static bool IsPointerOverSpecificUIObjects(IReadOnlyCollection<SceneObject> objects)
    {
        var results = CastAtPointer();
        if (results.Count == 0) return false;
        // The collection is walked once, each of its objects against every hit.
        foreach (var o in objects)
            for (int i = 0; i < results.Count; i++)
                if (ReferenceEquals(results[i].Object, o)) return true;
        return false;
    }

    static List<RectTransform> CastAtPointer()
    {
        var results = hits ??= new List<RectTransform>();
        results.Clear();
        InterfaceSystem.Current.RaycastAll(Input.PointerPosition, results);
        return results;
    }
}
