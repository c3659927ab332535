using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvane.Platform;
using Quorvane.Platform.Rendering;

namespace Quorvane.Desktop.Drawing;

/// <summary>
/// What the drawing remembers of each mesh renderer (a part) from one frame to the next: where its shape
/// sits in the world, how large it is, its packed colours, the levels of detail it was last drawn at, and
/// how many frames in a row nothing about it has changed. A part that has kept still long enough is
/// drawn from geometry kept on the graphics side (<see cref="StillGeometry"/>) instead of being rebuilt
/// each frame. A placement is worked out again only when its object or one of its parents was moved.
/// After warm-up a frame allocates nothing.
/// </summary>
internal sealed class PartTracker
{
    /// <summary>Frames in a row without a change before a part counts as still.</summary>
    public const int StillAfterFrames = 30;
    /// <summary>Parts deeper than this in their hierarchy are never counted still (their chain is not kept).</summary>
    public const int MaxChain = 16;
    const int StillCap = 1 << 20;

    public struct Part
    {
        public MeshRenderer? Renderer;
        /// <summary>Active, enabled and not wholly clear.</summary>
        public bool Visible;
        /// <summary>Its base colour is opaque (see-through parts are drawn after the solids, far to near).</summary>
        public bool Solid;
        public bool Casts;
        /// <summary>The change of the drawn shape only the picture sees (a squash), as it was placed with.</summary>
        public Matrix4x4 DrawTransform;
        /// <summary>Frames in a row in which nothing about it changed.</summary>
        public int Still;
        /// <summary>The unit shape's placement in the world, with the stretch its mesh asks for.</summary>
        public Matrix4x4 World;
        public Vector3 Centre;
        /// <summary>The radius of a sphere about <see cref="Centre"/> that holds it, and how wide its round section is.</summary>
        public float Radius, Girth;
        public uint Color, Tint, Glow;
        public PrimitiveShape Shape;
        public Vec3 Size, Offset;
        /// <summary>The levels of detail it was last drawn at on screen and into the shadow map (-1: not yet).</summary>
        public int SightDetail, ShadowDetail;
        /// <summary>Its place among the still geometry's members, or -1 while it is rebuilt each frame.</summary>
        public int Held;
        internal int SeenFrame, RefreshedFrame, ChainDepth;
    }

    /// <summary>What a renderer with no material draws with (as its own copy would be).</summary>
    static readonly Material DefaultMaterial = new(new ColorRGBA(0.8f, 0.8f, 0.8f), "Default");

    readonly ShapeMeshes meshes;
    Part[] parts = new Part[1024];
    int high;
    int[] free = new int[64];
    int freeCount;
    readonly Dictionary<MeshRenderer, int> index = new(1024, ReferenceEqualityComparer.Instance);
    SceneObject?[] chainObjects = new SceneObject?[1024 * MaxChain];
    int[] chainVersions = new int[1024 * MaxChain];
    int frame;

    // The parts of the scene's renderers in list order, and whether each was known before this frame.
    int[] listed = new int[1024];
    bool[] known = new bool[1024];
    int listedCount;

    public PartTracker(ShapeMeshes meshes) { this.meshes = meshes; }

    /// <summary>One past the highest part number in use; parts below it with no renderer are free.</summary>
    public int High => high;
    public ref Part this[int i] => ref parts[i];
    public ShapeMeshes Meshes => meshes;
    /// <summary>Parts in the scene (numbers in use).</summary>
    public int Count => index.Count;

    /// <summary>Brings every part up to date with the scene's renderers; parts whose renderer has left are let go.</summary>
    public void Update(ListView<MeshRenderer> renderers)
    {
        BeginUpdate(renderers);
        FinishUpdate();
    }

    /// <summary>The first step of <see cref="Update"/>: looks the scene's renderers up (new ones get parts, those
    /// that left are let go) and brings the parts held by the still geometry up to date. Until
    /// <see cref="FinishUpdate"/> only those parts' records are settled, and it may run on another thread
    /// while they are read.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BeginUpdate(ListView<MeshRenderer> renderers)
    {
        frame++;
        int n = renderers.Count;
        if (listed.Length < n)
        {
            // With room to spare, so a count that hovers about the size does not grow it again.
            listed = new int[Math.Max(2 * n, listed.Length * 2)];
            known = new bool[listed.Length];
        }
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            known[i] = index.TryGetValue(r, out int p);
            if (!known[i])
            {
                p = Take();
                index[r] = p;
                parts[p] = new Part { Renderer = r, SightDetail = -1, ShadowDetail = -1, Held = -1, Still = 0, ChainDepth = -1 };
            }
            parts[p].SeenFrame = frame;
            listed[i] = p;
        }
        listedCount = n;
        if (index.Count != n)
        {
            // Some renderer left the scene: let its part go.
            for (int p = 0; p < high; p++)
            {
                ref var part = ref parts[p];
                if (part.Renderer == null || part.SeenFrame == frame) continue;
                index.Remove(part.Renderer);
                int b = p * MaxChain;
                Array.Clear(chainObjects, b, MaxChain);
                part = default;
                if (freeCount == free.Length) Array.Resize(ref free, freeCount * 2);
                free[freeCount++] = p;
            }
        }
        for (int i = 0; i < n; i++)
        {
            int p = listed[i];
            if (parts[p].Held < 0) continue;
            Refresh(ref parts[p], p, known[i]);
            parts[p].RefreshedFrame = frame;
        }
    }

    /// <summary>The second step of <see cref="Update"/>: brings every part the first step left up to date.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FinishUpdate()
    {
        for (int i = 0; i < listedCount; i++)
        {
            int p = listed[i];
            if (parts[p].RefreshedFrame == frame) continue;
            Refresh(ref parts[p], p, known[i]);
            parts[p].RefreshedFrame = frame;
        }
    }

    int Take()
    {
        if (freeCount > 0) return free[--freeCount];
        if (high == parts.Length)
        {
            Array.Resize(ref parts, high * 2);
            Array.Resize(ref chainObjects, high * 2 * MaxChain);
            Array.Resize(ref chainVersions, high * 2 * MaxChain);
        }
        return high++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Refresh(ref Part part, int p, bool placementKnown)
    {
        var r = part.Renderer!;
        bool changed = false;
        // Read without making the renderer copy its material: a fresh copy draws the same.
        var m = r.DrawnMaterial ?? DefaultMaterial;
        var tintColor = m.TintColor;
        bool visible = r.IsActiveAndEnabled && !(m.color.A <= 0.001f && tintColor.A <= 0.001f);
        if (visible != part.Visible) changed = true;
        part.Visible = visible;
        if (!visible)
        {
            part.Still = 0;
            part.Held = -1;
            return;
        }

        uint color = WorldVertex.Pack(m.color);
        uint tint = WorldVertex.Pack(tintColor);
        float pulse = m.PulsePower;
        uint glow = 0;
        if (pulse > 0)
        {
            var e = m.EmissionColor;
            glow = WorldVertex.Pack(e.R * pulse, e.G * pulse, e.B * pulse, 1f);
        }
        else glow = WorldVertex.Pack(0, 0, 0, 1f);
        if (color != part.Color || tint != part.Tint || glow != part.Glow) changed = true;
        part.Color = color;
        part.Tint = tint;
        part.Glow = glow;
        part.Solid = m.color.A >= 0.999f;
        if (r.castShadows != part.Casts) changed = true;
        part.Casts = r.castShadows;

        bool shapeSame = placementKnown && r.primitive == part.Shape && r.size == part.Size && r.center == part.Offset;
        bool chainSame = shapeSame && ChainUnchanged(p, r.Object);
        if (!chainSame || r.DrawTransform != part.DrawTransform)
        {
            if (!chainSame) RecordChain(ref part, p, r.Object);
            var before = part.World;
            Place(ref part, p, r);
            if (!shapeSame || before != part.World) changed = true;
        }

        if (changed)
        {
            part.Still = 0;
            part.Held = -1;
        }
        else if (part.Still < StillCap) part.Still++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool ChainUnchanged(int p, SceneObject o)
    {
        int b = p * MaxChain, k = 0;
        for (var q = o; q != null; q = q.Parent)
        {
            if (k == MaxChain || !ReferenceEquals(chainObjects[b + k], q) || chainVersions[b + k] != q.PlacementVersion) return false;
            k++;
        }
        return k == parts[p].ChainDepth;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RecordChain(ref Part part, int p, SceneObject o)
    {
        int b = p * MaxChain, k = 0;
        for (var q = o; q != null; q = q.Parent)
        {
            if (k == MaxChain)
            {
                // Too deep to keep: its chain never matches, so it is worked out every frame.
                part.ChainDepth = -1;
                return;
            }
            chainObjects[b + k] = q;
            chainVersions[b + k] = q.PlacementVersion;
            k++;
        }
        part.ChainDepth = k;
    }

    /// <summary>Works out where the part's shape sits, with the girth of its round section and the radius that holds it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Place(ref Part part, int p, MeshRenderer r)
    {
        var objectToWorld = ObjectToWorld(part.ChainDepth, p * MaxChain, r.Object);
        var s = r.size;
        part.Shape = r.primitive;
        part.Size = s;
        part.Offset = r.center;
        // Round shapes need slices for their girth, not their length.
        part.Girth = (r.primitive is PrimitiveShape.Sphere ? MaxAbs(s) : MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z))) * MaxScale(objectToWorld);
        // The stretch and the bounds are the same at every level of detail.
        var mesh = meshes.For(r.primitive, s, 0, out var scale);
        part.World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(r.center) * objectToWorld;
        // Drawn with its squash (the girth, and so the detail, keep to the steady shape).
        part.DrawTransform = r.DrawTransform;
        if (!r.DrawTransform.IsIdentity) part.World *= r.DrawTransform;
        part.Centre = part.World.Translation;
        part.Radius = mesh.BoundingRadius * MaxScale(part.World);
    }

    /// <summary>The object's local-to-world matrix, worked out down its recorded chain of <paramref name="depth"/>
    /// objects from <paramref name="chain"/> (from the top, in the order its own <c>LocalToWorld</c> multiplies them).</summary>
    Matrix4x4 ObjectToWorld(int depth, int chain, SceneObject o)
    {
        if (depth <= 0) return o.LocalToWorld;
        var m = Local(chainObjects[chain + depth - 1]!);
        for (int k = depth - 2; k >= 0; k--) m = Local(chainObjects[chain + k]!) * m;
        return m;
    }

    /// <summary>An object's placement under its parent: scale, then rotation, then translation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Matrix4x4 Local(SceneObject o)
    {
        var m = Matrix4x4.CreateFromQuaternion(o.LocalRotation);
        var s = o.LocalScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        var t = o.LocalPosition;
        m.M41 = t.X; m.M42 = t.Y; m.M43 = t.Z;
        return m;
    }

    /// <summary>The largest stretch a matrix gives along any of its axes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    static float MaxAbs(Vec3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
