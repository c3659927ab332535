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
    public const float FullDetailPixels = 36f, MiddleDetailPixels = 14f, LowDetailPixels = 8f;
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

    /// <summary>Rings in each half-sphere for a number of slices: a third of the slices, and at least two,
    /// except at the fewest slices (shapes a few pixels across), where one ring makes an octahedron of a sphere.</summary>
    internal static int CapStacksFor(int slices) => slices <= SlicesByDetail[^1] ? 1 : Math.Max(2, (slices + 1) / 3);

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
    /// convex shape; for the plane, a point below it), gives each face a corner it leads from
    /// (<see cref="LeadCorners"/>) and packs the indices.</summary>
    static ShapeMesh Finish(Vec3[] p, List<int> t, Vec3 inside)
    {
        var indices = new int[t.Count];
        for (int i = 0; i < t.Count; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var outward = (p[a] + p[b] + p[c]) / 3 - inside;
            // Seen from outside, the drawing presents a triangle counter-clockwise when the cross
            // product of its edges, taken in the world's own axes, points into the shape.
            if (Vec3.Dot(Vec3.Cross(p[b] - p[a], p[c] - p[a]), outward) > 0) (b, c) = (c, b);
            indices[i] = a;
            indices[i + 1] = b;
            indices[i + 2] = c;
        }
        var positions = new List<Vec3>(p);
        LeadCorners(positions, indices);
        var packed = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++) packed[i] = (ushort)indices[i];
        return new ShapeMesh(positions.ToArray(), packed);
    }

    /// <summary>
    /// Shading is flat: a triangle takes its light from its last corner alone (the renderer's provoking
    /// corner), so each face (the triangles that lie in one plane and share edges) must lead from a corner
    /// no other face leads from. Each triangle's corners are turned round (keeping its winding) so its
    /// face's corner comes last; faces that cannot each have a corner of their own get a copy of one.
    /// </summary>
    internal static void LeadCorners(List<Vec3> positions, int[] indices)
    {
        int triangles = indices.Length / 3;
        var normals = new Vec3[triangles];
        for (int i = 0; i < triangles; i++)
        {
            var a = positions[indices[3 * i]];
            var n = Vec3.Cross(positions[indices[3 * i + 1]] - a, positions[indices[3 * i + 2]] - a);
            normals[i] = n.LengthSquared() > 0 ? Vec3.Normalize(n) : Vec3.Zero;
        }
        // Faces: triangles joined by an edge and lying in one plane.
        var root = new int[triangles];
        for (int i = 0; i < triangles; i++) root[i] = i;
        int Find(int i) { while (root[i] != i) i = root[i] = root[root[i]]; return i; }
        var byEdge = new Dictionary<(int, int), int>();
        for (int i = 0; i < triangles; i++)
            for (int k = 0; k < 3; k++)
            {
                int u = indices[3 * i + k], v = indices[3 * i + (k + 1) % 3];
                var edge = u < v ? (u, v) : (v, u);
                if (!byEdge.TryGetValue(edge, out int other)) byEdge[edge] = i;
                else if (Vec3.Dot(normals[i], normals[other]) > 1 - 1e-5f) root[Find(i)] = Find(other);
            }
        var faces = new List<List<int>>();
        var faceOf = new int[triangles];
        var faceIndex = new Dictionary<int, int>();
        for (int i = 0; i < triangles; i++)
        {
            int r = Find(i);
            if (!faceIndex.TryGetValue(r, out int f))
            {
                faceIndex[r] = f = faces.Count;
                faces.Add(new List<int>());
            }
            faces[f].Add(i);
            faceOf[i] = f;
        }
        // The corners each face may lead from: those all its triangles share. A face whose triangles share
        // none is taken as a face per triangle.
        var candidates = new List<List<int>>();
        for (int f = 0; f < faces.Count; f++)
        {
            IEnumerable<int> shared = indices.AsSpan(3 * faces[f][0], 3).ToArray();
            foreach (int i in faces[f]) shared = shared.Intersect(indices.AsSpan(3 * i, 3).ToArray());
            candidates.Add(shared.ToList());
        }
        for (int f = 0, count = faces.Count; f < count; f++)
        {
            if (candidates[f].Count > 0 || faces[f].Count == 1) continue;
            for (int k = 1; k < faces[f].Count; k++)
            {
                int i = faces[f][k];
                faceOf[i] = faces.Count;
                faces.Add([i]);
                candidates.Add(indices.AsSpan(3 * i, 3).ToArray().ToList());
            }
            candidates[f] = indices.AsSpan(3 * faces[f][0], 3).ToArray().ToList();
            faces[f].RemoveRange(1, faces[f].Count - 1);
        }
        // A corner for each face, no corner for two (augmenting paths).
        var owner = new Dictionary<int, int>();
        var lead = new int[faces.Count];
        bool Claim(int f, HashSet<int> seen)
        {
            foreach (int v in candidates[f])
            {
                if (!seen.Add(v)) continue;
                if (!owner.TryGetValue(v, out int held) || Claim(held, seen))
                {
                    owner[v] = f;
                    lead[f] = v;
                    return true;
                }
            }
            return false;
        }
        for (int f = 0; f < faces.Count; f++)
        {
            if (Claim(f, new HashSet<int>())) continue;
            // No corner of its own to be had: it leads from a copy of one of its corners.
            int from = candidates[f][0];
            int copy = positions.Count;
            positions.Add(positions[from]);
            foreach (int i in faces[f])
                for (int k = 0; k < 3; k++)
                    if (indices[3 * i + k] == from) indices[3 * i + k] = copy;
            owner[copy] = f;
            lead[f] = copy;
        }
        // Each triangle turned round so its face's corner comes last.
        for (int i = 0; i < triangles; i++)
        {
            int v = lead[faceOf[i]];
            for (int turn = 0; turn < 3 && indices[3 * i + 2] != v; turn++)
                (indices[3 * i], indices[3 * i + 1], indices[3 * i + 2]) = (indices[3 * i + 1], indices[3 * i + 2], indices[3 * i]);
        }
    }
}
