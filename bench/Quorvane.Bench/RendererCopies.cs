using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Bench;

/// <summary>
/// Copies of a scene's mesh renderers placed beside it, for the render benchmark's scaling table: each copy
/// is a bare object at the top of the scene that follows its original every frame (placement, colours,
/// shown or not), shifted by its copy's offset. The copies add drawing work only; the game never sees them.
/// </summary>
internal sealed class RendererCopies
{
    readonly List<(MeshRenderer source, MeshRenderer copy, Vector3 offset)> pairs = new();

    /// <summary>Makes <paramref name="copies"/> - 1 copies of every renderer in the scene, each set side by side
    /// with the original, <paramref name="spacing"/> metres apart along x (alternately right and left).</summary>
    public RendererCopies(Engine engine, int copies, float spacing)
    {
        var originals = engine.Rendering.Renderers.ToArray();
        for (int c = 1; c < copies; c++)
        {
            var offset = new Vector3(spacing * ((c + 1) / 2) * (c % 2 == 1 ? 1 : -1), 0, 0);
            foreach (var source in originals)
            {
                var o = new SceneObject(source.Object.Name + " copy");
                var copy = o.AddComponent<MeshRenderer>();
                copy.primitive = source.primitive;
                copy.size = source.size;
                copy.center = source.center;
                copy.castShadows = source.castShadows;
                copy.Material = source.Material;
                engine.Scene.Register(o);
                pairs.Add((source, copy, offset));
            }
        }
        Follow();
    }

    public int Count => pairs.Count;

    /// <summary>Puts every copy where its original is now, shifted, with its colours; shows it when the original shows.</summary>
    public void Follow()
    {
        foreach (var (source, copy, offset) in pairs)
        {
            bool shown = source.IsLive && source.IsActiveAndEnabled;
            if (copy.Enabled != shown) copy.Enabled = shown;
            if (!shown) continue;
            var world = source.Object.LocalToWorld;
            if (!Matrix4x4.Decompose(world, out var scale, out var rotation, out var position)) continue;
            var o = copy.Object;
            if (o.LocalPosition != position + offset) o.LocalPosition = position + offset;
            if (o.LocalRotation != rotation) o.LocalRotation = rotation;
            if (o.LocalScale != scale) o.LocalScale = scale;
            Match(source.Material, copy.Material);
        }
    }

    static void Match(Material from, Material to)
    {
        if (to.color != from.color) to.color = from.color;
        var tint = from.TintColor;
        if (to.TintColor != tint) to.SetColor(Material.TintColorName, tint);
        float pulse = from.GetFloat(Material.PulsePowerName);
        if (to.GetFloat(Material.PulsePowerName) != pulse) to.SetFloat(Material.PulsePowerName, pulse);
    }
}
