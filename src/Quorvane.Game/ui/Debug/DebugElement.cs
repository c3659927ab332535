using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Settings;

namespace Quorvane.Utilities;

/// <summary>Shows its interface element only in debug mode, from its creation on. The object must carry a
/// canvas group.</summary>
public sealed class DebugElement : Component
{
    /// <summary>Carried with the element; nothing reads it.</summary>
    [Authored] public bool showOnDeviceOnly;

    protected override void OnCreate()
    {
        GetComponent<CanvasGroup>()!.Alpha = 1f;
        Object.SetActive(GeneralSettings.Required.DebugMode);
    }
}
