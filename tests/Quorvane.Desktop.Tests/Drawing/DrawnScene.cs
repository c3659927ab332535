using System.Numerics;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;
using Quorvane.Platform.Headless;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Tests.Drawing;

/// <summary>A headless scene of loose parts and the drawing's view of it: a camera at the origin looking
/// along +z through a 960-pixel-high window, and a light box round everything near, shining straight down,
/// with texels of 5 cm and shadows out to 40 m.</summary>
internal sealed class DrawnScene : IDisposable
{
    public static readonly Matrix4x4 View = ViewMath.View(Vec3.Zero, Quat.Identity);
    public static readonly Matrix4x4 Projection = new(1.7f, 0, 0, 0, 0, 1.7f, 0, 0, 0, 0, -1.006f, -0.6f, 0, 0, -1, 0);
    public static readonly BatchView Sight = BatchView.Of(View, Projection, Vec3.Zero, Vec3.UnitZ, 960);
    public static readonly Matrix4x4 LightBox = ViewMath.Orthographic(-50, 50, -50, 50, -50, 50);
    public static readonly BatchView SightAndLight = Sight.WithShadows(LightBox, 0.05f, 40f, -Vec3.UnitY);

    public sealed record Part(string Name, PrimitiveShape Shape, Vec3 At, ColorRGBA Color, bool Casts = true, bool Active = true, string? Parent = null);

    readonly HeadlessRunner run = new();
    public Dictionary<string, MeshRenderer> Renderers { get; } = new();
    public PartTracker Parts { get; } = new(new ShapeMeshes());

    public DrawnScene(params Part[] parts)
    {
        run.LoadScene(SceneAsset.FromCode("Test", roots =>
        {
            var objects = new Dictionary<string, SceneObject>();
            foreach (var p in parts)
            {
                var o = new SceneObject(p.Name) { LocalPosition = p.At };
                var r = o.AddComponent<MeshRenderer>();
                r.primitive = p.Shape;
                r.material = new Material(p.Color, p.Name);
                r.castShadows = p.Casts;
                o.SetActive(p.Active);
                Renderers[p.Name] = r;
                objects[p.Name] = o;
                if (p.Parent != null) o.SetParent(objects[p.Parent]);
                else roots.Add(o);
            }
        }));
    }

    public Engine Engine => run.Engine;
    public MeshRenderer this[string name] => Renderers[name];

    /// <summary>The drawing's record of a renderer.</summary>
    public ref PartTracker.Part PartOf(string name)
    {
        for (int i = 0; i < Parts.High; i++)
            if (ReferenceEquals(Parts[i].Renderer, Renderers[name])) return ref Parts[i];
        throw new InvalidOperationException($"no part for {name}");
    }

    /// <summary>Brings the parts up to date with the scene, as a drawn frame does first.</summary>
    public void Track() => Parts.Update(run.Engine.Rendering.Renderers);

    /// <summary>Runs <paramref name="frames"/> frames of the engine, tracking the parts after each.</summary>
    public void Frames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            run.Step();
            Track();
        }
    }

    public void Dispose() => run.Dispose();
}
