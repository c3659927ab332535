using Quorvane.Platform;
using Quorvane.Settings;
using Quorvane.System;

namespace Quorvane.Utilities;

/// <summary>Runs the application's own start-up once per launch, then persists across scene loads.</summary>
public sealed class GameStartPoint : Component
{
    // The live start point of this launch; counts as absent once its object is gone.
    static GameStartPoint? instance;

    protected override void OnCreate()
    {
        if (instance != null && instance.IsLive)
        {
            Scene.DestroyImmediate(Object);
            return;
        }
        instance = this;
        Scene.MarkPersistent(Object);
        Initialize();
    }

    void Initialize()
    {
        Time.TargetFrameRate = GeneralSettings.Required.TargetFrameRate;
        PlayerPrefsHolder.InitializeKeys();
    }
}
