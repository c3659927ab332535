using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Scenes;

/// <summary>Asks for 60 frames a second and reports the pointer's presses, keys pressed and the screen
/// size when it changes, so a test driving the window can see what arrived; a camera whose view stops
/// being a number (a window squeezed to nothing) is logged as an error.</summary>
internal sealed class InputProbe : Component
{
    int width, height;
    bool cameraBroken;

    protected override void OnBegin() => Time.TargetFrameRate = 60;

    protected override void OnFrame()
    {
        if (Input.PointerPressed) Log.Info($"Pointer pressed at {Input.PointerPosition.X:0},{Input.PointerPosition.Y:0}.");
        for (var k = Platform.Inputs.Key.A; k < Platform.Inputs.Key.Count; k++)
            if (Input.GetKeyDown(k)) Log.Info($"Key {k} pressed.");
        if (Screen.Width != width || Screen.Height != height)
        {
            width = Screen.Width;
            height = Screen.Height;
            Log.Info($"Screen is {width}x{height}.");
        }
        var camera = Scene.FindFirst<Camera>();
        if (camera != null && !Finite(camera.ViewProjectionMatrix) && !cameraBroken)
            Log.Error($"The camera's view is not a number at {width}x{height}: {camera.ViewProjectionMatrix}.");
        cameraBroken = camera != null && !Finite(camera.ViewProjectionMatrix);
    }

    static bool Finite(in global::System.Numerics.Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (!float.IsFinite(m[r, c])) return false;
        return true;
    }
}

/// <summary>Turns its object about the up axis.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond = 30f;
    protected override void OnFrame() => Object.LocalRotation = Rotations.FromEuler(0, DegreesPerSecond * Time.DeltaTime, 0) * Object.LocalRotation;
}

/// <summary>Swings its object back and forth about its x axis, like a walking limb.</summary>
internal sealed class Swinger : Component
{
    public float Phase;
    public float Degrees = 30f;
    protected override void OnFrame() => Object.LocalRotation = Rotations.FromEuler(Degrees * MathF.Sin(Time.Now * 6f + Phase), 0, 0);
}

/// <summary>Flashes its renderer's tint to red and back, as a hit does.</summary>
internal sealed class Flasher : Component
{
    MeshRenderer? renderer;
    float next;
    protected override void OnBegin()
    {
        renderer = GetComponent<MeshRenderer>();
        renderer!.Material.SetColor(Material.TintColorName, new ColorRGBA(1f, 0.15f, 0.1f, 0f));
    }
    protected override void OnFrame()
    {
        if (Time.Now < next) return;
        next = Time.Now + 1.2f;
        var m = renderer!.Material;
        m.SetColorAlpha(Material.TintColorName, 0.85f);
        m.TweenColorAlpha(Material.TintColorName, 0f, 0.6f);
    }
}

/// <summary>Makes its renderer glow and fade in turn.</summary>
internal sealed class Pulser : Component
{
    MeshRenderer? renderer;
    protected override void OnBegin() => renderer = GetComponent<MeshRenderer>();
    protected override void OnFrame() => renderer!.Material.SetFloat(Material.PulsePowerName, 0.5f + 0.5f * MathF.Sin(Time.Now * 3f));
}
