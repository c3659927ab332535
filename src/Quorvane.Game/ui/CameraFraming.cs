using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.CameraRig;
using Quorvane.Platform.Rendering;
using Quorvane.Utilities;

namespace Quorvane.UI;

/// <summary>
/// Sits on the virtual camera beside <see cref="PlayerForCamera"/> and frames the play: while the round runs it
/// slides the camera sideways (never turning it) so that the hero, the platform under him from edge to edge and
/// the awake enemies near him are in the picture as far as they fit, keeping the hero whole first; when the
/// round has ended it comes closer and centres the hero (where his body lies, after a fall), so the end screen's
/// banner and button stand beside him rather than over him. It only moves the camera: what the game decides
/// never depends on it.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>Share of the picture's half-width kept free inside each side.</summary>
    [Authored(Min = 0)] public float margin = 0.08f;
    /// <summary>Seconds (real time) over which the sideways slide eases towards where it should be.</summary>
    [Authored(Min = 0)] public float settle = 0.4f;
    /// <summary>Awake enemies farther than this from the hero, in metres, are left to the edge markers.</summary>
    [Authored(Min = 0)] public float threatReach = 12f;
    /// <summary>Half the width kept around the hero and each enemy, in metres.</summary>
    [Authored(Min = 0)] public float bodyRadius = 0.7f;
    /// <summary>The farthest the camera steps back (as a share of its usual distance) to show a platform wider
    /// than the picture from edge to edge.</summary>
    [Authored(Min = 1)] public float maxStepBack = 1.3f;
    /// <summary>At the end of the round the camera stands at this share of its usual distance.</summary>
    [Authored(Min = 0)] public float endDistance = 0.45f;
    /// <summary>The point looked at on the end screens, relative to the hero.</summary>
    [Authored] public Vec3 endLookAt = new(0, 0.7f, 0);
    /// <summary>Seconds (real time) over which the end shot comes in.</summary>
    [Authored(Min = 0)] public float endSettle = 0.8f;

    VirtualCamera rig = null!;
    Vec3 baseFollow, baseLook;
    float shift;
    float distance = 1f;
    float ending;
    readonly List<MeshRenderer> parts = new();

    protected override void OnBegin()
    {
        rig = GetComponent<VirtualCamera>()!;
        baseFollow = rig.followOffset;
        baseLook = rig.lookAtOffset;
    }

    protected override void OnLateFrame()
    {
        var hero = PlayerController.Instance;
        var state = GameState.Instance?.State ?? RoundState.OnHold;
        if (hero == null || !hero.IsLive) return;
        float dt = Time.UnscaledDeltaTime;
        bool ended = state is RoundState.Completed or RoundState.Failed;
        var body = Vec3.Zero;
        if (!ended)
        {
            float wantedShift = WantedShift(hero, out float wantedDistance);
            shift = Ease(shift, wantedShift, settle, dt);
            distance = Ease(distance, wantedDistance, settle, dt);
        }
        else
        {
            ending = Ease(ending, 1f, endSettle, dt);
            // A fallen hero's body lies away from his placement: the shot goes where the body is.
            body = BodyCentre(hero) - hero.Object.Position;
            body.Y = 0f;
        }
        var side = new Vec3(shift, 0, 0);
        rig.followOffset = Vec3.Lerp(baseFollow * distance + side, baseFollow * endDistance + body, ending);
        rig.lookAtOffset = Vec3.Lerp(baseLook + side, endLookAt + body, ending);
    }

    // The middle of the hero's drawn parts, in the world.
    Vec3 BodyCentre(PlayerController hero)
    {
        parts.Clear();
        hero.Object.GetComponentsInChildren(parts);
        var sum = Vec3.Zero;
        int n = 0;
        foreach (var p in parts)
        {
            if (!p.IsActiveAndEnabled) continue;
            sum += p.ShapeToWorld.Translation;
            n++;
        }
        parts.Clear();
        return n > 0 ? sum / n : hero.Object.Position;
    }

    static float Ease(float from, float to, float seconds, float dt) =>
        seconds <= 0f ? to : to + (from - to) * MathF.Exp(-dt / seconds);

    // Where the camera should stand across, relative to the hero: as near the hero's own line as lets the
    // platform's edges and then the nearest awake enemies into the picture; and how far back (a share of its
    // usual distance) for a platform wider than the picture.
    float WantedShift(PlayerController hero, out float wantedDistance)
    {
        wantedDistance = 1f;
        var camera = Camera.Main;
        if (camera == null || camera.orthographic) return 0f;
        float scale = camera.ProjectionMatrix.M11;
        if (!(scale > 0f)) return 0f;
        float share = Framing.Picture(camera).Width / Math.Max(1f, camera.PixelWidth);
        var eye = camera.Object.Position;
        var forward = camera.Object.Forward;
        var at = hero.Object.Position;
        // Half the picture's width at a point's depth, less the margin around bodies (edges may touch the sides).
        float Reach(Vec3 p, float keep) => MathF.Max(0f, Vec3.Dot(p - eye, forward)) * share / scale * (1f - keep);

        float low = float.MinValue, high = float.MaxValue;
        bool Keep(Vec3 p, float radius, bool must)
        {
            float r = Reach(p, radius > 0f ? margin : 0.01f) - radius;
            float lo = MathF.Max(low, p.X - r), hi = MathF.Min(high, p.X + r);
            if (lo > hi && !must) return false;
            low = lo;
            high = MathF.Max(lo, hi);
            return true;
        }

        Keep(at, bodyRadius, true);
        var surface = Framing.SurfaceUnder(at);
        if (surface != null && Framing.EdgesAcross(surface, at, out var left, out var right))
        {
            // Back far enough for the whole width (the picture's width grows with the distance).
            float needed = (right.X - left.X) * 0.5f / MathF.Max(1e-3f, Reach(left, 0.01f));
            wantedDistance = Math.Clamp(distance * needed, 1f, maxStepBack);
            float l = low, h = high;
            if (!(Keep(left, 0f, false) && Keep(right, 0f, false))) (low, high) = (l, h);
        }
        foreach (var o in hero.enemies)
        {
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            var enemy = o.GetComponent<Enemy>();
            if (enemy == null || enemy.IsDead || enemy.encounter?.trigger is not { isTriggered: true }) continue;
            if (Vec3.Distance(o.Position, at) > threatReach) continue;
            Keep(o.Position, bodyRadius, false);
        }
        return Math.Clamp(at.X, low, high) - at.X;
    }
}
