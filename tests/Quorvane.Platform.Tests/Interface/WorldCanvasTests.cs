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
        b.Hook.onFrame = _ =>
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
        b.Hook.onFrame = _ =>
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
}
