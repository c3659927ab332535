using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// Builds each primitive once, at unit size (it fills the box from -0.5 to 0.5, a capsule its height
/// over its width), and keeps it. Round shapes come in four levels of detail: the part's size in the
/// world caps it (hands and eyes cost a fraction of a body however close they come), and its size on
/// screen lowers it further (far trees and fighters need fewer slices). Capsules depend on their
/// proportions, so one is kept per tenth of height over width and level.
/// </summary>
internal sealed class ShapeMeshes
{
    /// <summary>Slices around the round shapes at each level of detail, largest parts first.</summary>
    public static readonly int[] SlicesByDetail = [12, 8, 6, 4];
    public static int Levels => SlicesByDetail.Length;
    /// <summary>Parts at least this wide (metres across their round section) get full detail; at least the second, the middle one.</summary>
    public const float FullDetailSize = 0.7f, MiddleDetailSize = 0.3f;
    /// <summary>Pixels across the round section on screen for each level: at least the first gets full
    /// detail, the second the middle one, the third the low one; smaller parts get the fewest slices.</summary>
    public const float FullDetailPixels = 40f, MiddleDetailPixels = 18f, LowDetailPixels = 8f;
    const int CapsuleSteps = 10;
    const float MaxCapsuleRatio = 20f;

    readonly ShapeMesh box = Box();
    readonly ShapeMesh plane = Plane();
    readonly ShapeMesh[] spheres = new ShapeMesh[Levels];
    readonly ShapeMesh[] cylinders = new ShapeMesh[Levels];
    readonly ShapeMesh[] cones = new ShapeMesh[Levels];
    readonly ShapeMesh[,] capsules = new ShapeMesh[Levels, (int)(MaxCapsuleRatio * CapsuleSteps) + 1];

    public ShapeMeshes()
    {
        for (int d = 0; d < Levels; d++)
        {
            int slices = SlicesByDetail[d];
            spheres[d] = Capsule(1f, slices, CapStacksFor(slices));
            cylinders[d] = Cylinder(slices);
            cones[d] = Cone(slices);
            // Every proportion up front (about a megabyte in all), so no frame builds one as parts move
            // closer or further. Past a sphere they differ only in how far apart the two halves are.
            capsules[d, CapsuleSteps] = spheres[d];
            var template = Capsule(2f, slices, CapStacksFor(slices));
            for (int step = CapsuleSteps + 1; step < capsules.GetLength(1); step++)
                capsules[d, step] = Stretched(template, 2f, step / (float)CapsuleSteps);
        }
    }

    /// <summary>Rings in each half-sphere for a number of slices: the fewest slices make an octahedron of a sphere.</summary>
    internal static int CapStacksFor(int slices) => Math.Max(1, (slices + 1) / 3);

    /// <summary>The finest level of detail for a part whose round section is <paramref name="worldGirth"/> metres across.</summary>
    public static int DetailFor(float worldGirth) => worldGirth >= FullDetailSize ? 0 : worldGirth >= MiddleDetailSize ? 1 : 2;

    /// <summary>The level of detail for a part <paramref name="worldGirth"/> metres across its round section
    /// that shows <paramref name="screenGirth"/> pixels across: the coarser of what either size asks for.</summary>
    public static int DetailFor(float worldGirth, float screenGirth)
    {
        int onScreen = screenGirth >= FullDetailPixels ? 0 : screenGirth >= MiddleDetailPixels ? 1 : screenGirth >= LowDetailPixels ? 2 : 3;
        return Math.Max(DetailFor(worldGirth), onScreen);
    }

    /// <summary>How far (as a share) a part's size on screen must pass the edge between two levels before its
    /// level changes, so a part hovering at an edge does not flick between them.</summary>
    public const float DetailHold = 0.15f;

    /// <summary>The level of detail as <see cref="DetailFor(float, float)"/> chooses it, but held at
    /// <paramref name="current"/> (the level drawn last frame, or -1) while the size on screen is within
    /// <see cref="DetailHold"/> of that level's range.</summary>
    public static int DetailFor(float worldGirth, float screenGirth, int current)
    {
        int wanted = DetailFor(worldGirth, screenGirth);
        if (current < 0 || current == wanted) return wanted;
        int finest = DetailFor(worldGirth, screenGirth * (1 + DetailHold));
        int coarsest = DetailFor(worldGirth, screenGirth / (1 + DetailHold));
        return current >= finest && current <= coarsest ? current : wanted;
    }

    /// <summary>The mesh for a shape at a size and level of detail (0 finest), and the scale that stretches it to that size.</summary>
    public ShapeMesh For(PrimitiveShape shape, Vec3 size, int detail, out Vec3 scale)
    {
        scale = size;
        detail = Math.Clamp(detail, 0, Levels - 1);
        switch (shape)
        {
            case PrimitiveShape.Sphere: return spheres[detail];
            case PrimitiveShape.Cylinder: return cylinders[detail];
            case PrimitiveShape.Cone: return cones[detail];
            case PrimitiveShape.Plane: return plane;
            case PrimitiveShape.Capsule:
            {
                float width = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));
                if (width <= 1e-6f) return spheres[detail];
                float ratio = Math.Clamp(MathF.Abs(size.Y) / width, 1f, MaxCapsuleRatio);
                int step = (int)MathF.Round(ratio * CapsuleSteps);
                ratio = step / (float)CapsuleSteps;
                var mesh = capsules[detail, step];
                scale = new Vec3(size.X, size.Y / ratio, size.Z);
                return mesh;
            }
            default: return box;
        }
    }

    // ---- Builders. Triangles are listed in any order and turned to face outwards at the end. ----

    internal static ShapeMesh Box()
    {
        var p = new Vec3[8];
        for (int i = 0; i < 8; i++) p[i] = new Vec3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        var t = new List<int>
        {
            0, 1, 3, 0, 3, 2, // z-
            4, 5, 7, 4, 7, 6, // z+
            0, 1, 5, 0, 5, 4, // y-
            2, 3, 7, 2, 7, 6, // y+
            0, 2, 6, 0, 6, 4, // x-
            1, 3, 7, 1, 7, 5, // x+
        };
        return Finish(p, t, Vec3.Zero);
    }

    internal static ShapeMesh Plane()
    {
        var p = new[] { new Vec3(-0.5f, 0, -0.5f), new Vec3(0.5f, 0, -0.5f), new Vec3(0.5f, 0, 0.5f), new Vec3(-0.5f, 0, 0.5f) };
        return Finish(p, new List<int> { 0, 1, 2, 0, 2, 3 }, new Vec3(0, -1, 0));
    }

    /// <summary>A capsule of width 1 and height <paramref name="ratio"/> (1 makes a sphere): rings down
    /// the upper half-sphere, then down the lower one, closed by a vertex at each pole.</summary>
    internal static ShapeMesh Capsule(float ratio, int slices, int capStacks)
    {
        float half = MathF.Max(0, ratio - 1) * 0.5f;
        var rings = new List<(float y, float r)>();
        for (int i = 1; i <= capStacks; i++)
        {
            float a = MathF.PI / 2 * i / capStacks; // from the pole to the equator
            rings.Add((half + 0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a)));
        }
        for (int i = half > 0 ? 0 : 1; i < capStacks; i++)
        {
            float a = MathF.PI / 2 * i / capStacks; // from the equator to the pole
            rings.Add((-half - 0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a)));
        }
        var p = new List<Vec3> { new(0, half + 0.5f, 0) };
        foreach (var (y, r) in rings)
            for (int j = 0; j < slices; j++)
            {
                float phi = MathF.Tau * j / slices;
                p.Add(new Vec3(r * MathF.Cos(phi), y, r * MathF.Sin(phi)));
            }
        int bottom = p.Count;
        p.Add(new Vec3(0, -half - 0.5f, 0));
        var t = new List<int>();
        int Ring(int ring, int j) => 1 + ring * slices + (j % slices);
        for (int j = 0; j < slices; j++) t.AddRange([0, Ring(0, j), Ring(0, j + 1)]);
        for (int ring = 0; ring + 1 < rings.Count; ring++)
            for (int j = 0; j < slices; j++)
                t.AddRange([Ring(ring, j), Ring(ring + 1, j), Ring(ring + 1, j + 1), Ring(ring, j), Ring(ring + 1, j + 1), Ring(ring, j + 1)]);
        int last = rings.Count - 1;
        for (int j = 0; j < slices; j++) t.AddRange([bottom, Ring(last, j), Ring(last, j + 1)]);
        return Finish(p.ToArray(), t, Vec3.Zero);
    }

    /// <summary>A capsule of height <paramref name="ratio"/> from one of height <paramref name="from"/> (both
    /// longer than a sphere): each half moved along y, the triangles shared.</summary>
    internal static ShapeMesh Stretched(ShapeMesh capsule, float from, float ratio)
    {
        float shift = (ratio - from) * 0.5f;
        var src = capsule.Positions;
        var p = new Vec3[src.Length];
        for (int i = 0; i < p.Length; i++)
            p[i] = new Vec3(src[i].X, src[i].Y + (src[i].Y > 0 ? shift : -shift), src[i].Z);
        return new ShapeMesh(p, capsule.Indices);
    }

    internal static ShapeMesh Cylinder(int slices)
    {
        var p = new Vec3[slices * 2];
        for (int j = 0; j < slices; j++)
        {
            float phi = MathF.Tau * j / slices;
            float x = 0.5f * MathF.Cos(phi), z = 0.5f * MathF.Sin(phi);
            p[j] = new Vec3(x, -0.5f, z);
            p[slices + j] = new Vec3(x, 0.5f, z);
        }
        var t = new List<int>();
        for (int j = 0; j < slices; j++)
        {
            int k = (j + 1) % slices;
            t.AddRange([j, k, slices + k, j, slices + k, slices + j]);
        }
        for (int j = 1; j + 1 < slices; j++)
        {
            t.AddRange([0, j, j + 1]);
            t.AddRange([slices, slices + j, slices + j + 1]);
        }
        return Finish(p, t, Vec3.Zero);
    }

    internal static ShapeMesh Cone(int slices)
    {
        var p = new Vec3[slices + 1];
        for (int j = 0; j < slices; j++)
        {
            float phi = MathF.Tau * j / slices;
            p[j] = new Vec3(0.5f * MathF.Cos(phi), -0.5f, 0.5f * MathF.Sin(phi));
        }
        p[slices] = new Vec3(0, 0.5f, 0);
        var t = new List<int>();
        for (int j = 0; j < slices; j++) t.AddRange([j, (j + 1) % slices, slices]);
        for (int j = 1; j + 1 < slices; j++) t.AddRange([0, j, j + 1]);
        // The cone is convex, but its centroid is not the box centre: face away from its own centre.
        return Finish(p, t, new Vec3(0, -0.25f, 0));
    }

    /// <summary>Turns every triangle to face away from <paramref name="inside"/> (a point inside the
    /// convex shape; for the plane, a point below it) and packs the indices.</summary>
    static ShapeMesh Finish(Vec3[] p, List<int> t, Vec3 inside)
    {
        var indices = new ushort[t.Count];
        for (int i = 0; i < t.Count; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var outward = (p[a] + p[b] + p[c]) / 3 - inside;
            // Seen from outside, the drawing presents a triangle counter-clockwise when the cross
            // product of its edges, taken in the world's own axes, points into the shape.
            if (Vec3.Dot(Vec3.Cross(p[b] - p[a], p[c] - p[a]), outward) > 0) (b, c) = (c, b);
            indices[i] = (ushort)a;
            indices[i + 1] = (ushort)b;
            indices[i + 2] = (ushort)c;
        }
        return new ShapeMesh(p, indices);
    }
}
