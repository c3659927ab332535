using System.Numerics;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.Platform.Tests.Support;

namespace Quorvane.Platform.Tests.Interface;

/// <summary>World canvases are laid out once a frame, after the late hooks; the passes before the hooks and
/// after removals keep their outcome. These cases check that what the frame changes still shows that frame,
/// and what changed between frames shows before the hooks run.</summary>
public class WorldCanvasTests
{
    /// <summary>Pixels per metre at 10 m with a 60° vertical field of view on a 960-pixel-high screen.</summary>
    static readonly float PixelsPerMetre = 480f / MathF.Tan(MathF.PI / 6) / 10f;

    /// <summary>A camera 10 m in front of three 1 m bars at x = −1.5, 0 and 1.5 (each a world canvas with a
    /// fill image), a screen overlay image drawn over them, and a probe whose frame hook a case fills in.</summary>
    sealed class Bars : IDisposable
    {
        public readonly InterfaceFixture F = new();
        public readonly SceneObject[] Bar = new SceneObject[3];
        public readonly Image[] Fill = new Image[3];
        public readonly Image Overlay;
        public readonly Probe Hook;

        public Bars(bool buttons = false)
        {
            Scene.Create("Camera").AddComponent<Camera>().Object.Position = new Vec3(0, 0, -10);
            for (int i = 0; i < 3; i++)
            {
                var bar = Bar[i] = Scene.Create("Bar " + i);
                bar.LocalPosition = new Vec3(1.5f * (i - 1), 0, 0);
                bar.LocalScale = new Vec3(0.01f);
                bar.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
                bar.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 20);
                var fill = F.Element("Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, bar);
                Fill[i] = F.With<Image>(fill);
                if (buttons) F.With<Button>(fill);
            }
            Overlay = F.With<Image>(F.Box("Overlay", 50, 50, 10, 10));
            Hook = Scene.Create("Hook").AddComponent<Probe>();
            F.Run.Step();
        }

        public float CentreX(int i) => Fill[i].Rect!.ScreenRect.X + Fill[i].Rect!.ScreenRect.Width / 2;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void What_the_frame_does_to_world_canvases_shows_when_the_frame_ends()
    {
        using var b = new Bars();
        Assert.Equal(270f + 1.5f * PixelsPerMetre, b.CentreX(2), 2);
        b.Hook.WhenFrame = _ =>
        {
            Scene.Destroy(b.Bar[0]);
            b.Bar[1].SetActive(false);
            b.Bar[2].LocalPosition += new Vec3(0.5f, 0, 0);
        };
        b.F.Run.Step();

        Assert.Equal(270f + 2f * PixelsPerMetre, b.CentreX(2), 2);   // moved, laid out at its new place
        Assert.False(b.Fill[1].Rect!.IsShown);
        var drawn = b.F.UI.DrawList;
        Assert.Equal([b.Fill[2], b.Overlay], drawn);                  // the destroyed and the hidden bar are gone
        for (int i = 0; i < drawn.Count; i++) Assert.Equal(i, drawn[i].DrawOrder);
    }

    [Fact]
    public void A_world_canvas_switched_between_frames_is_seen_so_by_the_next_frame_hooks()
    {
        using var b = new Bars();
        bool? shownOff = null, shownOn = null, drawnOn = null;
        b.Bar[1].SetActive(false);
        var late = Scene.Create("Late Bar");
        late.LocalScale = new Vec3(0.01f);
        late.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
        late.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 20);
        var lateFill = b.F.With<Image>(b.F.Element("Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, late));
        b.Hook.WhenFrame = _ =>
        {
            shownOff = b.Fill[1].Rect!.IsShown;
            shownOn = lateFill.Rect!.IsShown;
            drawnOn = b.F.UI.DrawList.Contains(lateFill);
        };
        b.F.Run.Step();

        Assert.False(shownOff);
        Assert.True(shownOn);
        Assert.True(drawnOn);
        Assert.True(b.Fill[0].Rect!.IsShown);   // the others keep their last pass's outcome
    }

    [Fact]
    public void A_world_button_moved_between_frames_is_pressed_at_its_new_place()
    {
        using var b = new Bars(buttons: true);
        var button = b.Fill[0].GetComponent<Button>()!;
        float x = 270f - 1.5f * PixelsPerMetre, raised = 480f - 2 * PixelsPerMetre;

        b.Bar[0].LocalPosition = new Vec3(-1.5f, 2, 0);
        b.F.Pointer(x, raised, down: true);
        Assert.True(button.IsPressed);
        b.F.Pointer(x, raised, down: false);

        b.Bar[0].LocalPosition = new Vec3(-1.5f, 0, 0);
        b.F.Pointer(x, raised, down: true);
        Assert.False(button.IsPressed);
    }

    /// <summary>World canvases draw farthest first (ties in the order they were made) frame after frame while
    /// they move: a few steps at a time, all at once when the camera turns round, and with canvases coming,
    /// going, and nested under others (a canvas under a live canvas is part of it, not a canvas of its own).</summary>
    [Fact]
    public void World_canvases_stay_drawn_farthest_first_while_they_move()
    {
        using var f = new InterfaceFixture();
        var cam = Scene.Create("Camera");
        cam.AddComponent<Camera>();
        cam.Position = new Vec3(0, 0, -30);
        var rng = new Random(7);
        var bars = new List<(SceneObject bar, Image image)>();
        SceneObject Holder(string name, bool withCanvas, bool canvasOn)
        {
            var o = Scene.Create(name);
            if (withCanvas)
            {
                var c = o.AddComponent<Canvas>();
                c.renderMode = CanvasRenderMode.WorldSpace;
                c.Enabled = canvasOn;
                o.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 20);
                o.AddComponent<Image>();
            }
            return o;
        }
        // Under a live canvas the bars are its elements; under a switched-off one they stand on their own.
        var liveHolder = Holder("Live Holder", withCanvas: true, canvasOn: true);
        var offHolder = Holder("Off Holder", withCanvas: true, canvasOn: false);
        var plainHolder = Holder("Plain Holder", withCanvas: false, canvasOn: false);
        SceneObject?[] parents = [null, plainHolder, offHolder, liveHolder];
        void Add(int i)
        {
            var bar = Scene.Create("Bar " + i);
            var parent = parents[i % parents.Length];
            if (parent != null) bar.SetParent(parent);
            bar.LocalPosition = new Vec3(rng.Next(-8, 9), rng.Next(-4, 5), rng.Next(0, 20));   // whole metres: ties happen
            bar.LocalScale = new Vec3(0.01f);
            bar.AddComponent<Canvas>().renderMode = CanvasRenderMode.WorldSpace;
            bar.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 20);
            bars.Add((bar, bar.AddComponent<Image>()));
        }
        for (int i = 0; i < 40; i++) Add(i);

        for (int frame = 0; frame < 30; frame++)
        {
            if (frame == 10) cam.Position = new Vec3(0, 0, 60);
            if (frame == 10) cam.Rotation = Quat.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);   // everything the other way round
            if (frame == 20) { cam.Position = new Vec3(0, 0, -30); cam.Rotation = Quat.Identity; }
            if (frame % 7 == 3) Add(bars.Count);
            if (frame % 9 == 5) { Scene.Destroy(bars[frame].bar); bars.RemoveAt(frame); }
            foreach (var (bar, _) in bars)
                if (rng.Next(3) == 0) bar.LocalPosition += new Vec3(0, 0, rng.Next(-2, 3));
            f.Run.Step();

            // The live holder stands at the origin, made before every bar, its bars drawn over it in tree order.
            var holderImage = liveHolder.GetComponent<Image>()!;
            var expected = bars
                .Select((b, made) => (images: new List<Graphic> { b.image }, made: made + 1, b.bar, depth: b.bar.Position.Z - cam.Position.Z))
                .Where(b => b.bar.Parent != liveHolder)
                .Append((images: bars.Where(b => b.bar.Parent == liveHolder).Select(b => (Graphic)b.image).Prepend(holderImage).ToList(),
                         made: 0, bar: liveHolder, depth: -cam.Position.Z))
                .OrderBy(b => frame >= 10 && frame < 20 ? b.depth : -b.depth)
                .ThenBy(b => b.made)
                .SelectMany(b => b.images)
                .ToList();
            var drawn = f.UI.DrawList.Where(g => g.Object != f.Canvas.Object && g.Object.Parent != f.Canvas.Object).ToList();
            Assert.Equal(expected, drawn);
        }
    }
}
