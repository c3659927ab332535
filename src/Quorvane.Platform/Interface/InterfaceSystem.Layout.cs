using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Rendering;

namespace Quorvane.Platform.Interface;

/// <summary>The layout pass: every rectangle to pixels, canvas groups multiplied down, the draw list and the hit list.</summary>
public sealed partial class InterfaceSystem
{
    int screenWidth, screenHeight;
    // The main camera of this pass, for world canvases.
    Camera? camera;
    Vec3 cameraPosition;
    Quat cameraInverse;
    Matrix4x4 projection;
    // World to the camera's space, as the two factors a world canvas's matrix is multiplied by in turn.
    Matrix4x4 cameraShift, cameraTurn;
    // The world canvas being laid out: its plane (x, y, 0) to the camera's space, as that space's
    // origin and the images of the plane's two axes, so each corner costs two multiply-adds.
    Vector3 planeOrigin, planeX, planeY;

    // The world canvases' outcome at their last pass: their graphics and hit targets (the front of the
    // draw and hit lists), that pass's number, and the screen and camera they were laid out for.
    readonly List<Graphic> worldDraw = new(256);
    readonly List<RectTransform> worldHits = new();
    int worldPass, worldScreenWidth, worldScreenHeight;
    Camera? worldCamera;
    Vec3 worldCameraPosition;
    Quat worldCameraInverse;
    Matrix4x4 worldProjection;
    bool worldStale = true, inLayout;
    // Objects carrying a live canvas, gathered at each world pass.
    readonly HashSet<SceneObject> canvasHolders = new(ReferenceEqualityComparer.Instance);
    // Each root's place in the last world pass's order (valid with that pass's stamp), and the scratch
    // that puts them back in it.
    int rankedRoots, rankStamp;
    Canvas?[] byRank = [];
    readonly List<Canvas> unranked = new();

    /// <summary>The number of the last pass that laid out the world canvases.</summary>
    internal int WorldPass => worldPass;

    void Layout() => Layout(withWorld: false);

    /// <summary>One layout pass: the screen canvases, and the world canvases when asked to or when their
    /// last outcome may not hold any more.</summary>
    void Layout(bool withWorld)
    {
        Pass++;
        inLayout = true;
        drawList.Clear();
        hitTargets.Clear();
        screenWidth = Engine.Input.ScreenWidth;
        screenHeight = Engine.Input.ScreenHeight;
        TakeCamera();
        bool world = withWorld || worldStale || worldHits.Count > 0 || WorldViewChanged();
        CollectRoots(world);
        if (world)
        {
            int i = 0;
            for (; i < roots.Count && roots[i].IsWorldSpace; i++) LayoutCanvas(roots[i]);
            KeepWorldOutcome();
            for (; i < roots.Count; i++) LayoutCanvas(roots[i]);
        }
        else
        {
            drawList.AddRange(worldDraw);
            hitTargets.AddRange(worldHits);
            for (int i = 0; i < roots.Count; i++) LayoutCanvas(roots[i]);
        }
        inLayout = false;
        var open = OpenDropdown;
        if (open != null && (!open.IsActiveAndEnabled || !(open.GetComponent<RectTransform>()?.IsShown ?? false))) OpenDropdown = null;
    }

    /// <summary>Whether the screen or the main camera differs from the world canvases' last pass.</summary>
    bool WorldViewChanged() =>
        screenWidth != worldScreenWidth || screenHeight != worldScreenHeight || camera != worldCamera ||
        (camera != null && (cameraPosition != worldCameraPosition || cameraInverse != worldCameraInverse || projection != worldProjection));

    /// <summary>Remembers what the world canvases just laid out gave (they come first in both lists).</summary>
    void KeepWorldOutcome()
    {
        worldDraw.Clear();
        worldDraw.AddRange(drawList);
        worldHits.Clear();
        worldHits.AddRange(hitTargets);
        worldPass = Pass;
        worldScreenWidth = screenWidth;
        worldScreenHeight = screenHeight;
        worldCamera = camera;
        worldCameraPosition = cameraPosition;
        worldCameraInverse = cameraInverse;
        worldProjection = projection;
        worldStale = false;
        for (int i = 0; i < canvases.Count; i++) canvases[i].LaidOutAsWorld = canvases[i].IsWorldSpace;
    }

    void TakeCamera()
    {
        camera = null;
        var cams = Engine.Rendering.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].isMain && cams[i].IsActiveAndEnabled) { camera = cams[i]; break; }
        if (camera == null) return;
        cameraPosition = camera.Object.Position;
        cameraInverse = Quat.Inverse(camera.Object.Rotation);
        projection = camera.ProjectionMatrix;
        cameraShift = Matrix4x4.CreateTranslation(-cameraPosition);
        cameraTurn = Matrix4x4.CreateFromQuaternion(cameraInverse);
    }

    /// <summary>The top-level canvases in drawing order: world ones farthest first (unless
    /// <paramref name="world"/> is false), then screen ones by sort order.</summary>
    void CollectRoots(bool world)
    {
        roots.Clear();
        if (!world)
        {
            // A canvas that changed its mode since the world pass has the world canvases laid out again.
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.IsWorldSpace != c.LaidOutAsWorld) { CollectRoots(true); return; }
            }
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!c.IsActiveAndEnabled || c.IsWorldSpace || HasCanvasAbove(c, null)) continue;
                c.SortKey = c.sortOrder;
                roots.Add(c);
            }
            roots.Sort(DrawingOrder);
            return;
        }
        // Every live canvas of the scene is in the list, so an object none of them is on carries none:
        // looking that up spares going through the components of every object above a health bar.
        canvasHolders.Clear();
        for (int i = 0; i < canvases.Count; i++)
            if (!canvases[i].Removed) canvasHolders.Add(canvases[i].Object);
        // A crowd brings a world canvas per health bar. They are taken in the order of the last world
        // pass, which the camera and the crowd change little from frame to frame, and put in order from there.
        int ranked = rankedRoots, stamp = rankStamp;
        if (byRank.Length < ranked) byRank = new Canvas?[Math.Max(ranked, byRank.Length * 2)];
        unranked.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || HasCanvasAbove(c, canvasHolders)) continue;
            if (c.IsWorldSpace)
            {
                if (camera == null) continue;
                float key = -Vector3.Transform(c.Object.Position - cameraPosition, cameraInverse).Z;
                c.SortKey = float.IsNaN(key) ? 0 : key;
            }
            else c.SortKey = c.sortOrder;
            if (c.RankStamp == stamp && c.Rank < ranked && byRank[c.Rank] == null) byRank[c.Rank] = c;
            else unranked.Add(c);
        }
        for (int r = 0; r < ranked; r++)
        {
            var c = byRank[r];
            if (c == null) continue;
            roots.Add(c);
            byRank[r] = null;
        }
        roots.AddRange(unranked);
        unranked.Clear();
        SortRoots();
        rankStamp = ++stamp;
        rankedRoots = roots.Count;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].Rank = i;
            roots[i].RankStamp = stamp;
        }
    }

    /// <summary>Insertion sort of the roots, taken almost in order; past a few moves per canvas (the camera
    /// swung round) the rest goes to the library's sort. Both give the one order the comparison defines.</summary>
    void SortRoots()
    {
        var span = global::System.Runtime.InteropServices.CollectionsMarshal.AsSpan(roots);
        int budget = 8 * span.Length + 64;
        for (int i = 1; i < span.Length; i++)
        {
            var c = span[i];
            int j = i - 1;
            if (Compare(span[j], c) <= 0) continue;
            do
            {
                span[j + 1] = span[j];
                j--;
            } while (j >= 0 && Compare(span[j], c) > 0 && --budget > 0);
            span[j + 1] = c;
            if (budget <= 0)
            {
                roots.Sort(DrawingOrder);
                return;
            }
        }
    }

    static readonly Comparison<Canvas> DrawingOrder = Compare;

    static int Compare(Canvas a, Canvas b)
    {
        if (a.IsWorldSpace != b.IsWorldSpace) return a.IsWorldSpace ? -1 : 1;
        int byKey = a.SortKey.CompareTo(b.SortKey);
        return byKey != 0 ? byKey : a.Order.CompareTo(b.Order);
    }

    /// <summary>Whether a live, enabled canvas stands above this one (the first live canvas of each object
    /// up the tree, as GetComponent finds it, decides); <paramref name="holders"/>, when given, holds every
    /// object that carries a live canvas.</summary>
    static bool HasCanvasAbove(Canvas c, HashSet<SceneObject>? holders)
    {
        for (var o = c.Object.Parent; o != null; o = o.Parent)
        {
            if (holders != null && !holders.Contains(o)) continue;
            var comps = o.InternalComponents;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Canvas above || above.Removed) continue;
                if (above.Enabled) return true;
                break;
            }
        }
        return false;
    }

    void LayoutCanvas(Canvas canvas)
    {
        var obj = canvas.Object;
        var rt = RectOf(obj);
        Vector2 size, origin, scale;
        if (canvas.IsWorldSpace)
        {
            size = rt.sizeDelta;
            origin = -rt.pivot * size;
            scale = Vector2.One;
            canvas.ScaleFactor = 1f;
            var toView = obj.LocalToWorld * cameraShift * cameraTurn;
            planeOrigin = new Vector3(toView.M41, toView.M42, toView.M43);
            planeX = new Vector3(toView.M11, toView.M12, toView.M13);
            planeY = new Vector3(toView.M21, toView.M22, toView.M23);
        }
        else
        {
            float s = canvas.ScaleFactorFor(screenWidth, screenHeight);
            if (!(s > 0) || !float.IsFinite(s)) s = 1f;
            canvas.ScaleFactor = s;
            size = new Vector2(screenWidth / s, screenHeight / s);
            origin = Vector2.Zero;
            scale = new Vector2(s, s);
        }
        canvas.Size = size;
        float alpha = 1f;
        bool interactable = true, blocks = true;
        Groups(obj, ref alpha, ref interactable, ref blocks);
        Place(rt, canvas, size, origin, scale, alpha, interactable, blocks);
        VisitChildren(obj, rt, canvas, alpha, interactable, blocks);
    }

    void Visit(SceneObject obj, RectTransform parent, Canvas canvas, float alpha, bool interactable, bool blocks)
    {
        if (!obj.ActiveInHierarchy) return;
        var rt = RectOf(obj);
        Groups(obj, ref alpha, ref interactable, ref blocks);
        var p = parent.Size;
        var aMin = rt.anchorMin * p;
        var aMax = rt.anchorMax * p;
        var size = aMax - aMin + rt.sizeDelta;
        var pivotAt = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition;
        var own = new Vector2(obj.LocalScale.X, obj.LocalScale.Y);
        var min = pivotAt - rt.pivot * size * own;
        Place(rt, canvas, size, parent.FrameOrigin + parent.FrameScale * min, parent.FrameScale * own, alpha, interactable, blocks);
        VisitChildren(obj, rt, canvas, alpha, interactable, blocks);
    }

    void VisitChildren(SceneObject obj, RectTransform rt, Canvas canvas, float alpha, bool interactable, bool blocks)
    {
        Emit(obj, rt, blocks);
        var children = obj.InternalChildren;
        for (int i = 0; i < children.Count; i++) Visit(children[i], rt, canvas, alpha, interactable, blocks);
    }

    static RectTransform RectOf(SceneObject obj)
    {
        // GetComponent's own loop, with the sealed type tested straight (every element of every pass asks).
        var comps = obj.InternalComponents;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform own && !own.Removed) return own;
        // An object without a rectangle fills its parent's.
        var rt = new RectTransform();
        RectTransform.Stretch(rt);
        obj.AddComponent(rt);
        return rt;
    }

    static void Groups(SceneObject obj, ref float alpha, ref bool interactable, ref bool blocks)
    {
        var list = obj.InternalComponents;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not CanvasGroup g || !g.InternalActiveAndEnabled) continue;
            float a = float.IsFinite(g.alpha) ? Math.Clamp(g.alpha, 0f, 1f) : 1f;
            if (g.ignoreParentGroups)
            {
                alpha = a;
                interactable = g.interactable;
                blocks = g.blocksRaycasts;
            }
            else
            {
                alpha *= a;
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
            }
        }
    }

    /// <summary>Stores an element's outcome: its frame, its rectangle on screen, its group values.</summary>
    void Place(RectTransform rt, Canvas canvas, Vector2 size, Vector2 origin, Vector2 scale, float alpha, bool interactable, bool blocks)
    {
        rt.Canvas = canvas;
        rt.Size = size;
        rt.FrameOrigin = origin;
        rt.FrameScale = scale;
        rt.Alpha = alpha;
        rt.Interactable = interactable;
        rt.BlocksPointer = blocks;
        rt.ReceivesHits = false;
        var far = origin + scale * size;
        bool shown;
        ScreenQuad quad;
        if (!canvas.IsWorldSpace)
        {
            quad = new ScreenQuad(
                new Vector2(origin.X, screenHeight - origin.Y), new Vector2(origin.X, screenHeight - far.Y),
                new Vector2(far.X, screenHeight - far.Y), new Vector2(far.X, screenHeight - origin.Y));
            rt.Depth = 0;
            shown = true;
        }
        else
        {
            shown = Project(origin, out var bl, out float d0)
                  & Project(new Vector2(origin.X, far.Y), out var tl, out float d1)
                  & Project(far, out var tr, out float d2)
                  & Project(new Vector2(far.X, origin.Y), out var br, out float d3);
            quad = new ScreenQuad(bl, tl, tr, br);
            rt.Depth = (d0 + d1 + d2 + d3) * 0.25f;
        }
        rt.Corners = quad;
        var bounds = Bounds(quad);
        rt.ScreenRect = bounds;
        rt.PixelsPerUnit = canvas.IsWorldSpace
            ? new Vector2(size.X != 0 ? bounds.Width / MathF.Abs(size.X) : 0, size.Y != 0 ? bounds.Height / MathF.Abs(size.Y) : 0)
            : new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        rt.ShownPass = shown ? Pass : 0;
    }

    /// <summary>A point of the world canvas being laid out, on screen; false behind the camera.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Project(Vector2 plane, out Vector2 screen, out float depth)
    {
        var local = planeOrigin + plane.X * planeX + plane.Y * planeY;
        ref readonly var m = ref projection;
        float x = local.X, y = local.Y, z = -local.Z;
        float cx = m.M11 * x + m.M12 * y + m.M13 * z + m.M14;
        float cy = m.M21 * x + m.M22 * y + m.M23 * z + m.M24;
        float cw = m.M41 * x + m.M42 * y + m.M43 * z + m.M44;
        depth = local.Z;
        if (!(cw > 1e-6f))
        {
            screen = default;
            return false;
        }
        screen = new Vector2((cx / cw * 0.5f + 0.5f) * screenWidth, (0.5f - cy / cw * 0.5f) * screenHeight);
        return true;
    }

    static Rect Bounds(ScreenQuad q)
    {
        float x0 = MathF.Min(MathF.Min(q.BottomLeft.X, q.TopLeft.X), MathF.Min(q.TopRight.X, q.BottomRight.X));
        float x1 = MathF.Max(MathF.Max(q.BottomLeft.X, q.TopLeft.X), MathF.Max(q.TopRight.X, q.BottomRight.X));
        float y0 = MathF.Min(MathF.Min(q.BottomLeft.Y, q.TopLeft.Y), MathF.Min(q.TopRight.Y, q.BottomRight.Y));
        float y1 = MathF.Max(MathF.Max(q.BottomLeft.Y, q.TopLeft.Y), MathF.Max(q.TopRight.Y, q.BottomRight.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Adds the element's graphics to the draw list and the element to the hit list; has widgets
    /// whose parts lie below (<see cref="IArrangesParts"/>) arrange them before those are laid out.</summary>
    void Emit(SceneObject obj, RectTransform rt, bool blocks)
    {
        bool shown = rt.ShownPass == Pass;
        bool hits = false;
        var list = obj.InternalComponents;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Most components of an element are its rectangle, which needs nothing here.
            if (c is RectTransform || !c.InternalActiveAndEnabled) continue;
            if (c is Graphic g)
            {
                if (!shown) continue;
                var color = g.color;
                color.A *= rt.Alpha;
                g.DrawColor = color;
                g.DrawOrder = drawList.Count;
                drawList.Add(g);
                hits |= g.raycastTarget;
                continue;
            }
            if (c is IArrangesParts widget) widget.ArrangeParts();
            if (c is IPointerHandler) hits = true;
        }
        rt.ReceivesHits = shown && hits && blocks;
        if (rt.ReceivesHits) hitTargets.Add(rt);
    }
}
