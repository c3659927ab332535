using System.Text.Json;

namespace Quorvane.Desktop.Tests.Window;

/// <summary>
/// The shipped game in windows of every common shape, from tall portrait through square and 16:9 to 21:9 and
/// a short strip, played by the bot. Through the camera's own projection (the program's frame reports) the
/// hero is whole inside the picture and the platform he stands on shows from its left edge to its right; no
/// two texts of the interface overlap, and every text is on the screen.
/// </summary>
public abstract class WindowShapeTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-shape-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>Frames of the first level: the start screen, the first fight, the jump's landing, the second fight.</summary>
    static readonly int[] Frames = [20, 300, 600, 900, 1200];

    internal readonly record struct Box(double X, double Y, double W, double H)
    {
        public double XMax => X + W;
        public double YMax => Y + H;
        public bool Inside(Box outer, double slack = 0.5) =>
            X >= outer.X - slack && Y >= outer.Y - slack && XMax <= outer.XMax + slack && YMax <= outer.YMax + slack;
        public bool Holds(double x, double y, double slack = 0.5) =>
            x >= X - slack && x <= XMax + slack && y >= Y - slack && y <= YMax + slack;
        public double Overlap(Box o) =>
            Math.Max(0, Math.Min(XMax, o.XMax) - Math.Max(X, o.X)) * Math.Max(0, Math.Min(YMax, o.YMax) - Math.Max(Y, o.Y));
        public static Box Of(JsonElement e) => new(e[0].GetDouble(), e[1].GetDouble(), e[2].GetDouble(), e[3].GetDouble());
        public override string ToString() => $"[{X:0.#}, {Y:0.#}, {W:0.#}, {H:0.#}]";
    }

    /// <summary>Plays the first level in a window of the size and checks its frame reports.</summary>
    protected void Check(int width, int height)
    {
        var args = new List<string>
        {
            "--window", $"{width}x{height}", "--autoplay", "--dt", "1/60", "--seed", "1", "--frames", (Frames[^1] + 1).ToString(),
            "--data-dir", Path.Combine(temp, "data"), "--sound", "off", "--content", ProgramProcess.ShippedContent,
            "--screenshot", $"{Frames[0]}:{Path.Combine(temp, "start.png")}", "--screenshot", $"{Frames[2]}:{Path.Combine(temp, "play.png")}",
        };
        foreach (var f in Frames) args.AddRange(["--frame-report", $"{f}:{Report(f)}"]);
        var r = ProgramProcess.Run(args, underXvfb: true, timeoutSeconds: 240, screen: "2560x1440");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}: {r.Error}");

        int onPlatform = 0;
        foreach (var f in Frames)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Report(f)));
            var root = doc.RootElement;
            string at = $"{width}x{height}, frame {f}";
            Assert.Equal(width, root.GetProperty("screen")[0].GetInt32());
            Assert.Equal(height, root.GetProperty("screen")[1].GetInt32());
            var screen = new Box(0, 0, width, height);
            var picture = Box.Of(root.GetProperty("picture"));
            Assert.True(picture.Inside(screen), $"{at}: picture {picture}");
            Assert.True(picture.H == height && picture.W >= Math.Min(width, height * 2.39), $"{at}: picture {picture} is cropped");

            var hero = Box.Of(root.GetProperty("hero"));
            Assert.True(hero.Inside(picture), $"{at}: the hero {hero} is not whole in the picture {picture}");
            Assert.True(hero.H >= height * 0.04, $"{at}: the hero is {hero.H:0} pixels tall");
            if (root.TryGetProperty("platform", out var platform))
            {
                onPlatform++;
                foreach (var side in new[] { "left", "right" })
                {
                    Assert.True(platform.TryGetProperty(side, out var p), $"{at}: the platform's {side} edge is behind the camera");
                    Assert.True(picture.Holds(p[0].GetDouble(), p[1].GetDouble()),
                        $"{at}: the {side} edge of {platform.GetProperty("name")} at ({p[0]}, {p[1]}) is outside the picture {picture}");
                }
            }

            var texts = root.GetProperty("texts").EnumerateArray()
                .Select(t => (name: t.GetProperty("name").GetString()!, box: Box.Of(t.GetProperty("box")))).ToList();
            if (f == Frames[0]) Assert.Contains(texts, t => t.name.EndsWith("Start Screen/Title", StringComparison.Ordinal));
            foreach (var t in texts) Assert.True(t.box.Inside(screen), $"{at}: {t.name} {t.box} is off the screen");
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                    Assert.True(texts[i].box.Overlap(texts[j].box) < 1,
                        $"{at}: {texts[i].name} {texts[i].box} overlaps {texts[j].name} {texts[j].box}");
        }
        Assert.True(onPlatform >= 3, $"the hero stood on a platform in only {onPlatform} of the reports");
    }

    string Report(int frame) => Path.Combine(temp, $"frame-{frame}.json");
}

// The shapes in three groups, so that the groups' windows play side by side.

public sealed class PortraitAndSquareWindowTests : WindowShapeTests
{
    [WindowTheory]
    [InlineData(540, 960)]    // the phone-shaped default
    [InlineData(1024, 1024)]
    public void The_hero_his_platform_and_every_text_fit_the_window(int width, int height) => Check(width, height);
}

public sealed class LandscapeWindowTests : WindowShapeTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_hero_his_platform_and_every_text_fit_the_window(int width, int height) => Check(width, height);
}

public sealed class WideWindowTests : WindowShapeTests
{
    [WindowTheory]
    [InlineData(2560, 1080)]  // 21:9
    [InlineData(1280, 400)]   // a short strip: letterboxed
    public void The_hero_his_platform_and_every_text_fit_the_window(int width, int height) => Check(width, height);
}
