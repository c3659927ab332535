namespace Quorvane.Desktop.Tests.Window;

/// <summary>
/// The shade over the picture in the slow-motion beat after a cleared fight, made pure red so it can be measured:
/// the same frame is taken with the shade and with it switched off, and how far each pixel went towards red tells
/// the shade's strength there: deepest in the corners, less at the middle of
/// each edge, and nothing over the middle of the picture.
/// </summary>
public sealed class SlowMotionShadeTests : IDisposable
{
    /// <summary>A frame of the first level deep in the first slow-motion beat (seed 1), the shade at its fullest.</summary>
    const int Frame = 230;
    const string Cue = "{ \"type\": \"SlowMotionCue\", \"vignette\": \"Interface/Slow Motion\" }";
    const string Shade = "\"icon\": \"vignette\", \"color\": [0.04, 0.05, 0.18, 0]";

    readonly string temp = Directory.CreateTempSubdirectory("quorvane-shade-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    Picture Shot(bool shaded)
    {
        using var content = new EditedContent();
        var scene = content.PathOf("Scenes/Main.json");
        var text = File.ReadAllText(scene);
        Assert.Contains(Cue, text);
        Assert.Contains(Shade, text);
        text = text.Replace(Shade, "\"icon\": \"vignette\", \"color\": [1, 0, 0, 0]");
        if (!shaded) text = text.Replace(Cue, Cue.Replace(" }", ", \"vignetteAlpha\": 0 }"));
        content.Write("Scenes/Main.json", text);
        var shot = Path.Combine(temp, shaded ? "shaded.png" : "clear.png");
        var r = ProgramProcess.Run(
            ["--window", "540x960", "--autoplay", "--dt", "1/60", "--seed", "1", "--frames", (Frame + 1).ToString(),
             "--data-dir", Path.Combine(temp, shaded ? "data1" : "data2"), "--sound", "off", "--content", content.Root,
             "--screenshot", $"{Frame}:{shot}"],
            underXvfb: true, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");
        return new Picture(shot);
    }

    [WindowFact]
    public void The_shade_is_an_oval_deepest_in_the_corners_and_leaves_the_middle_untouched()
    {
        var clear = Shot(shaded: false);
        var shaded = Shot(shaded: true);
        int w = clear.Width, h = clear.Height;

        // Red over a pixel at strength a keeps 1 - a of its green and blue.
        double Strength(double fx, double fy)
        {
            int x = Math.Clamp((int)(fx * w), 0, w - 1), y = Math.Clamp((int)(fy * h), 0, h - 1);
            double kept = 0;
            int n = 0;
            for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                {
                    int px = Math.Clamp(x + dx, 0, w - 1), py = Math.Clamp(y + dy, 0, h - 1);
                    var before = clear[px, py];
                    var after = shaded[px, py];
                    double gb = before.G + before.B;
                    if (gb < 60) continue;
                    kept += (after.G + after.B) / gb;
                    n++;
                }
            Assert.True(n > 0, $"the picture is too dark at ({fx}, {fy}) to measure");
            return 1 - kept / n;
        }

        double[] corners = [Strength(0.01, 0.01), Strength(0.99, 0.01), Strength(0.01, 0.99), Strength(0.99, 0.99)];
        double[] edges = [Strength(0.5, 0.01), Strength(0.5, 0.99), Strength(0.01, 0.5), Strength(0.99, 0.5)];
        string seen = $"corners {string.Join(", ", corners.Select(c => c.ToString("0.00")))}; edges {string.Join(", ", edges.Select(e => e.ToString("0.00")))}";
        Assert.True(corners.All(c => c > 0.45), seen);
        Assert.True(edges.All(e => e > 0.15 && e < corners.Min() - 0.1), seen);
        // Round, not a frame of bands: along an edge it deepens steadily from the middle towards the corners.
        double top = Strength(0.5, 0.01), topOff = Strength(0.31, 0.01);
        double left = Strength(0.01, 0.5), leftOff = Strength(0.01, 0.3), leftNear = Strength(0.01, 0.18);
        Assert.True(topOff > top + 0.04 && leftOff > left + 0.04 && leftNear > leftOff + 0.02,
            $"{seen}; along the top {top:0.00} then {topOff:0.00}, down the left {left:0.00}, {leftOff:0.00}, {leftNear:0.00}");
        // Nothing at all is drawn over the middle of the picture.
        foreach (var (fx, fy) in new[] { (0.5, 0.5), (0.35, 0.35), (0.65, 0.6), (0.5, 0.25), (0.3, 0.5) })
            Assert.True(Math.Abs(Strength(fx, fy)) < 0.01, $"the middle is shaded at ({fx}, {fy}): {Strength(fx, fy):0.000}");
    }
}
