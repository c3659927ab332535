using Quorvane.Platform;
using Quorvane.Settings;
using Quorvane.System;

namespace Quorvane.Utilities;

/// <summary>Runs the application's own start-up once per launch, then persists across scene loads.</summary>
public sealed class GameStartPoint : Component
{
    // The live start point of this launch, one for each engine; counts as absent once its object is gone.
    static readonly EngineLocal<GameStartPoint> instance = new();

    protected override void OnCreate()
    {
        var engine = Object.Engine!;
        if (instance.Of(engine) is { IsLive: true })
        {
            Scene.DestroyImmediate(Object);
            return;
        }
        instance.Set(engine, this);
        Scene.MarkPersistent(Object);
        Initialize();
    }

    void Initialize()
    {
        Time.TargetFrameRate = GeneralSettings.Required.TargetFrameRate;
        PlayerPrefsHolder.InitializeKeys();
    }
}
