using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Drawing;

/// <summary>One corner of a particle's camera-facing quad.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ParticleVertex
{
    public Vec3 Position;
    public uint Color;
    public Vector2 Corner;

    public const int Stride = 24;
}

/// <summary>
/// Turns the scene's live particles into camera-facing quads each frame: the alpha-blended ones first,
/// then the additive ones. At most 16384 particles are drawn in a frame.
/// </summary>
internal sealed class ParticleBatch
{
    public const int MaxParticles = 16384;

    /// <summary>Quads there is room for from the start: a busy fight's peak of effects, so drawing one does not
    /// grow the buffer (beyond it the buffer doubles, up to <see cref="MaxParticles"/>).</summary>
    const int StartQuads = 4096;

    ParticleVertex[] vertices = new ParticleVertex[StartQuads * 4];
    readonly uint[] indices;
    int quads;

    public ParticleBatch()
    {
        indices = new uint[MaxParticles * 6];
        for (int i = 0; i < MaxParticles; i++)
        {
            int v = i * 4, k = i * 6;
            indices[k] = (uint)v; indices[k + 1] = (uint)(v + 1); indices[k + 2] = (uint)(v + 2);
            indices[k + 3] = (uint)v; indices[k + 4] = (uint)(v + 2); indices[k + 5] = (uint)(v + 3);
        }
    }

    public ReadOnlySpan<ParticleVertex> Vertices => new(vertices, 0, quads * 4);
    public ReadOnlySpan<uint> Indices => new(indices, 0, quads * 6);
    /// <summary>Quads drawn with alpha blending (the first ones), then additive ones.</summary>
    public int AlphaQuads { get; private set; }
    public int AdditiveQuads => quads - AlphaQuads;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(ListView<ParticleEffect> effects, Vec3 cameraRight, Vec3 cameraUp)
    {
        quads = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            var blend = pass == 0 ? ParticleBlend.Alpha : ParticleBlend.Additive;
            for (int i = 0; i < effects.Count; i++)
            {
                var e = effects[i];
                if (e.blend != blend || !e.IsActiveAndEnabled || e.ParticleCount == 0) continue;
                Append(e, cameraRight, cameraUp);
            }
            if (pass == 0) AlphaQuads = quads;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Append(ParticleEffect e, Vec3 right, Vec3 up)
    {
        var list = e.Particles;
        bool square = e.sprite == ParticleSprite.Square;
        bool local = !e.worldSpace;
        var toWorld = local ? e.Object.LocalToWorld : Matrix4x4.Identity;
        for (int i = 0; i < list.Length && quads < MaxParticles; i++)
        {
            ref readonly var p = ref list[i];
            float t = p.Progress;
            var c = ColorRGBA.Lerp(e.startColor, e.endColor, t);
            if (c.A <= 0.004f) continue;
            float size = p.Size * (1 + (e.endScale - 1) * t);
            if (size <= 0) continue;
            var centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = size * 0.5f;
            float cos = MathF.Cos(p.Rotation) * half, sin = MathF.Sin(p.Rotation) * half;
            var a = right * cos + up * sin;   // the quad's turned half-axes
            var b = -right * sin + up * cos;
            if (quads * 4 + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
            uint color = WorldVertex.Pack(c);
            int v = quads * 4;
            float k = square ? 0f : 1f;
            vertices[v] = new ParticleVertex { Position = centre - a - b, Color = color, Corner = new Vector2(-k, -k) };
            vertices[v + 1] = new ParticleVertex { Position = centre + a - b, Color = color, Corner = new Vector2(k, -k) };
            vertices[v + 2] = new ParticleVertex { Position = centre + a + b, Color = color, Corner = new Vector2(k, k) };
            vertices[v + 3] = new ParticleVertex { Position = centre - a + b, Color = color, Corner = new Vector2(-k, k) };
            quads++;
        }
    }
}
