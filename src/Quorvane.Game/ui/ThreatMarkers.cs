using System.Numerics;
using Quorvane.Enums;
using Quorvane.Gameplay;
using Quorvane.Platform;
using Quorvane.Platform.Inputs;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.Utilities;

namespace Quorvane.UI;

/// <summary>
/// Edge markers for shooters the player cannot see: each awake ranged enemy that stands outside the picture
/// (or behind the camera) gets a marker on the picture's edge in its direction, and one hidden under a button
/// of the interface gets a marker over that button at its place. The markers are interface elements of a
/// screen canvas, handed out in order from <see cref="markers"/>; the ones not needed are hidden.
/// </summary>
public sealed class ThreatMarkers : Component
{
    /// <summary>The markers, anchored at the canvas's bottom-left corner; as many shooters as this are marked at once.</summary>
    [Authored] public RectTransform[] markers = [];
    /// <summary>How far inside the picture's edge a marker's centre stands, in pixels.</summary>
    [Authored(Min = 0)] public float inset = 36f;
    /// <summary>Height above the shooter's feet that is looked for, in metres.</summary>
    [Authored] public float aimHeight = 1f;

    Canvas? canvas;

    protected override void OnLateFrame()
    {
        int used = 0;
        var hero = PlayerController.Instance;
        var camera = Camera.Main;
        bool running = GameState.Instance?.State == RoundState.InProgress;
        if (running && hero != null && hero.IsLive && camera != null)
        {
            canvas ??= GetComponentInParent<Canvas>();
            var picture = Framing.Picture(camera);
            foreach (var o in hero.enemies)
            {
                if (used >= markers.Length) break;
                if (!o.IsLive || !o.ActiveInHierarchy) continue;
                var shooter = o.GetComponent<RangeEnemy>();
                if (shooter == null || shooter.IsDead || shooter.encounter?.trigger is not { isTriggered: true }) continue;
                if (Place(camera, picture, o.Position + new Vec3(0, aimHeight, 0), out var at)) Show(markers[used++], at);
            }
        }
        for (int i = used; i < markers.Length; i++)
            if (markers[i] != null && markers[i].Object.ActiveSelf) markers[i].Object.SetActive(false);
    }

    // Where the marker of a shooter at this point goes (screen pixels from the top-left); false when the
    // player can see the shooter and needs none.
    bool Place(Camera camera, Rect picture, Vec3 point, out Vector2 at)
    {
        bool ahead = Framing.ToScreen(camera, point, out at);
        var inner = new Rect(picture.X + inset, picture.Y + inset, MathF.Max(0, picture.Width - 2 * inset), MathF.Max(0, picture.Height - 2 * inset));
        if (ahead && picture.Contains(at))
        {
            var top = Engine.Current.Interface.RaycastTop(at);
            return top != null && top.Object.GetComponentInParent<Button>() != null;
        }
        // Off the picture (or behind the camera, where the projection turns round): on the edge towards it.
        var centre = new Vector2(inner.X + inner.Width / 2, inner.Y + inner.Height / 2);
        var d = ahead ? at - centre : centre - at;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0, 1);
        float kx = MathF.Abs(d.X) > 1e-6f ? inner.Width / 2 / MathF.Abs(d.X) : float.MaxValue;
        float ky = MathF.Abs(d.Y) > 1e-6f ? inner.Height / 2 / MathF.Abs(d.Y) : float.MaxValue;
        at = centre + d * MathF.Min(kx, ky);
        return true;
    }

    void Show(RectTransform marker, Vector2 at)
    {
        if (marker == null) return;
        if (!marker.Object.ActiveSelf) marker.Object.SetActive(true);
        float scale = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1f;
        marker.anchoredPosition = new Vector2(at.X / scale, (Screen.Height - at.Y) / scale);
    }
}
