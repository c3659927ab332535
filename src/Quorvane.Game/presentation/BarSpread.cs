using System.Numerics;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.UI;

namespace Quorvane.Presentation;

/// <summary>
/// Keeps the enemies' health bars apart on screen when the enemies bunch: of two bars that would cover each
/// other, the one farther from the camera rises above the nearer by a bar's height (a few at most), gliding
/// there and back down as the crowd moves. It moves only the bars' own objects, which nothing but the picture reads.
/// </summary>
public sealed class BarSpread : Component
{
    /// <summary>Space left between two stacked bars, as a share of a bar's height.</summary>
    [Authored] public float gap = 0.35f;
    /// <summary>How many bars' heights a bar may rise at most.</summary>
    [Authored(Min = 0)] public int maxSteps = 3;
    /// <summary>How fast a bar glides to its place, in bar heights per second of real time.</summary>
    [Authored] public float glide = 24f;

    sealed class Bar
    {
        public SceneObject obj = null!;
        public Vec3 authored;
        public float halfWidth, height, lift, target, depth;
        /// <summary>How far its place on screen rises, in pixels, as last placed.</summary>
        public float rise;
        public Vector2 centre, halfSize;
        public bool shown;
    }

    readonly List<Bar> bars = new();
    readonly List<Bar> order = new();
    readonly List<HealthBar> scratch = new();
    static readonly Comparison<Bar> NearestFirst = static (a, b) => a.depth.CompareTo(b.depth);

    protected override void OnBegin()
    {
        Engine.Current.Scene.FindAll(scratch);
        foreach (var bar in scratch)
        {
            if (bar is PlayerHealthBar) continue;
            var canvas = bar.Object.GetComponentInChildren<Canvas>()?.GetComponent<RectTransform>();
            if (canvas == null) continue;
            var scale = canvas.Object.LossyScale;
            bars.Add(new Bar
            {
                obj = bar.Object,
                authored = bar.Object.LocalPosition,
                halfWidth = 0.5f * canvas.sizeDelta.X * MathF.Abs(scale.X),
                height = canvas.sizeDelta.Y * MathF.Abs(scale.Y),
            });
        }
        scratch.Clear();
    }

    protected override void OnLateFrame()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        order.Clear();
        foreach (var b in bars)
        {
            b.shown = b.obj.IsLive && b.obj.ActiveInHierarchy && Measure(cam, b);
            if (b.shown) order.Add(b);
            else b.target = 0f;
        }
        // The nearest bar keeps its place; each farther one rises until it covers none placed before it.
        order.Sort(NearestFirst);
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            int steps = 0;
            while (steps < maxSteps && Covers(b, steps, i)) steps++;
            b.target = steps * b.height * (1f + gap);
            b.rise = Rise(b, steps);
        }
        float dt = Time.UnscaledDeltaTime;
        foreach (var b in bars)
        {
            if (!b.obj.IsLive) continue;
            float step = glide * b.height * dt;
            b.lift = b.lift < b.target ? MathF.Min(b.target, b.lift + step) : MathF.Max(b.target, b.lift - step);
            var at = b.authored + new Vec3(0f, b.lift / MathF.Max(1e-4f, MathF.Abs(b.obj.Parent?.LossyScale.Y ?? 1f)), 0f);
            if (b.obj.LocalPosition != at) b.obj.LocalPosition = at;
        }
    }

    /// <summary>Where the bar stands on screen without any rise: its centre and half its size in pixels.</summary>
    bool Measure(Camera cam, Bar b)
    {
        var parent = b.obj.Parent;
        var at = parent == null ? b.authored : parent.TransformPoint(b.authored);
        var centre = cam.WorldToScreenPoint(at);
        if (centre.Z <= cam.nearClipPlane) return false;
        var side = cam.WorldToScreenPoint(at + cam.Object.Right * b.halfWidth);
        var top = cam.WorldToScreenPoint(at + cam.Object.Up * b.height);
        b.depth = centre.Z;
        b.centre = new Vector2(centre.X, centre.Y);
        b.halfSize = new Vector2(MathF.Abs(side.X - centre.X), 0.5f * MathF.Abs(top.Y - centre.Y));
        return true;
    }

    /// <summary>How far the bar's place on screen rises for <paramref name="steps"/> steps, in pixels.</summary>
    float Rise(Bar b, int steps) => steps * 2f * b.halfSize.Y * (1f + gap);

    /// <summary>Whether the bar, risen by <paramref name="steps"/>, would cover one of the first <paramref name="placed"/> bars where they stand.</summary>
    bool Covers(Bar b, int steps, int placed)
    {
        var centre = b.centre + new Vector2(0f, Rise(b, steps));
        for (int j = 0; j < placed; j++)
        {
            var o = order[j];
            var oc = o.centre + new Vector2(0f, o.rise);
            if (MathF.Abs(centre.X - oc.X) < b.halfSize.X + o.halfSize.X && MathF.Abs(centre.Y - oc.Y) < b.halfSize.Y + o.halfSize.Y)
                return true;
        }
        return false;
    }
}
