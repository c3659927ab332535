/*
 * Builds one JSON object in memory from the window, the main camera, the hero and the interface's
 * draw list, then saves it in a single write, so an exception while values are gathered leaves no
 * half-written file. The run's loop calls Write once the world and overlay are drawn, passing the
 * painter the interface layer draws with. Keys whose source is missing are left out rather than
 * written as null, so a reader must test for them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quorvane.Desktop.Drawing;
using Quorvane.Platform;
using Quorvane.Platform.Interface;
using Quorvane.Platform.Rendering;
using Quorvane.Utilities;
using Raylib_cs;
using Rect = Quorvane.Platform.Inputs.Rect;

namespace Quorvane.Desktop.Window;

/// <summary>
/// What one frame showed, as a JSON file, for checking a window from outside (<c>--frame-report FRAME:PATH</c>):
/// the window (size, position, fullscreen), the picture the world is shown in, the hero's screen bounds and the
/// left and right edges of the platform he stands on, his place in the world (through the main camera's own projection), and every text
/// the interface drew with the box its letters take. Rectangles are [x, y, width, height] in pixels from the
/// window's top-left corner.
/// </summary>
internal static class FrameReport
{
    public static void Write(string path, int frame, Engine engine, GameWindow window, TextPainter text)
    {
        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read below, since disposing flushes its
        // buffered JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteStartArray("screen");
            w.WriteNumberValue(window.Width);
            w.WriteNumberValue(window.Height);
            w.WriteEndArray();
            w.WriteBoolean("fullscreen", window.IsFullscreen);
            // Placement is in screen coordinates, "screen" above in drawn pixels: at a pixel scale
            // of 2, an 800 by 600 window gives a screen of [1600, 1200].
            var place = window.Placement;
            WriteRect(w, "window", new Rect(place.X, place.Y, place.Width, place.Height));
            WriteRect(w, "monitor", new Rect(0, 0, window.MonitorWidth, window.MonitorHeight));
            var camera = Camera.Main;
            // With no main camera the picture, hero and platform keys are all absent, but the
            // texts still follow.
            if (camera != null)
            {
                WriteRect(w, "picture", Framing.Picture(camera));
                var hero = PlayerController.Instance;
                if (hero != null && hero.IsLive && Framing.ScreenBounds(camera, hero.Object, out var bounds)) WriteRect(w, "hero", bounds);
                if (hero != null && hero.IsLive)
                {
                    var at = hero.Object.Position;
                    w.WriteStartArray("heroPosition");
                    w.WriteNumberValue(Math.Round(at.X, 3));
                    w.WriteNumberValue(Math.Round(at.Y, 3));
                    w.WriteNumberValue(Math.Round(at.Z, 3));
                    w.WriteEndArray();
                }
                var surface = hero != null && hero.IsLive ? Framing.SurfaceUnder(hero.Object.Position) : null;
                // A surface is looked up only for a live hero, which is why hero! holds here. Each
                // edge is projected separately, so "platform" may carry its name with one edge or
                // none.
                if (surface != null && Framing.EdgesAcross(surface, hero!.Object.Position, out var left, out var right))
                {
                    w.WriteStartObject("platform");
                    w.WriteString("name", surface.Object.Name);
                    if (Framing.ToScreen(camera, left, out var l)) WritePoint(w, "left", l);
                    if (Framing.ToScreen(camera, right, out var r)) WritePoint(w, "right", r);
                    w.WriteEndObject();
                }
            }
            w.WriteStartArray("texts");
            var list = engine.Interface.DrawList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not Text t || !t.IsLive || t.Rect is not { IsShown: true } rect || string.IsNullOrEmpty(t.text)) continue;
                // Text faded to an alpha of 0.003 or less is left out; 0.004 is listed.
                if (t.DrawColor.A <= 0.003f) continue;
                var (at, _, extent) = InterfaceLayer.PlaceText(t, rect, text);
                w.WriteStartObject();
                w.WriteString("name", PathOf(t.Object));
                w.WriteString("text", t.text);
                WriteRect(w, "box", new Rect(at.X, at.Y, extent.X, extent.Y));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // GetFullPath lets a bare file name resolve to the current folder, where GetDirectoryName
        // alone would give an empty string.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, stream.ToArray());
    }

    /// <summary>
    /// Climbs from the object to its root, putting each parent in front: Title under Menu under
    /// Canvas gives "Canvas/Menu/Title". Siblings sharing a name get the same path.
    /// </summary>
    static string PathOf(SceneObject o)
    {
        var sb = new StringBuilder(o.Name);
        for (var p = o.Parent; p != null; p = p.Parent) sb.Insert(0, p.Name + "/");
        return sb.ToString();
    }

    /// <summary>
    /// Rounds to hundredths, so 10.126 is written as 10.13. Values must be finite, as the JSON
    /// writer throws on NaN or infinity.
    /// </summary>
    static void WriteRect(Utf8JsonWriter w, string name, Rect r)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(r.X, 2));
        w.WriteNumberValue(Math.Round(r.Y, 2));
        w.WriteNumberValue(Math.Round(r.Width, 2));
        w.WriteNumberValue(Math.Round(r.Height, 2));
        w.WriteEndArray();
    }

    static void WritePoint(Utf8JsonWriter w, string name, global::System.Numerics.Vector2 p)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(p.X, 2));
        w.WriteNumberValue(Math.Round(p.Y, 2));
        w.WriteEndArray();
    }
}
