namespace Quorvane.Platform.Rendering;

/// <summary>
/// Sunlight: shines along its object's forward axis (+z) over the whole scene, with an ambient light
/// that blends from a sky colour above to a ground colour below, and soft shadows cast within
/// <see cref="shadowDistance"/> of the camera.
/// </summary>
public sealed class DirectionalLight : Component
{
    [Authored] public ColorRGBA color = new(1f, 0.96f, 0.88f);
    [Authored] public float intensity = 0.75f;
    [Authored] public ColorRGBA ambientSky = new(0.52f, 0.56f, 0.66f);
    [Authored] public ColorRGBA ambientGround = new(0.34f, 0.31f, 0.29f);
    [Authored] public bool shadows = true;
    /// <summary>How much light a shadow takes away, 0 (none) to 1 (all of the sunlight).</summary>
    [Authored] public float shadowStrength = 0.7f;
    /// <summary>How far from the camera shadows are drawn, in metres.</summary>
    [Authored] public float shadowDistance = 40f;

    /// <summary>Distance haze into the camera's background colour: none before <see cref="fogStart"/>
    /// metres from the camera, full at <see cref="fogEnd"/>.</summary>
    [Authored] public float fogStart = 60f;
    [Authored] public float fogEnd = 180f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vec3 Direction => Object.Forward;

    /// <summary>The first active light of the scene, or null.</summary>
    public static DirectionalLight? Main => Engine.Current.Rendering.MainLight;

    internal override void EngineAttached() => Object.Engine!.Rendering.Add(this);
    internal override void EngineRemoved() => Object.Engine!.Rendering.Remove(this);
}
