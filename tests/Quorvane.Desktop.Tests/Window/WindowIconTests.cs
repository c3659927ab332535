/*
 * Checks that GameWindow.ReadIcon turns the shipped icon file into a 256 by 256 picture with four
 * 8-bit channels, and that it answers null, without throwing, for a path with no file and for a
 * file that can't be decoded.
 */
using Quorvane.Desktop.Window;
using Raylib_cs;

namespace Quorvane.Desktop.Tests.Window;

/// <summary>The window's icon is read from the shipped content; a missing or broken file leaves the system's own.</summary>
public sealed class WindowIconTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-icon-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void The_shipped_icon_reads_as_a_square_rgba_picture()
    {
        var icon = GameWindow.ReadIcon(Path.Combine(ProgramProcess.ShippedContent, "Icons", "quorvane.png"));
        Assert.NotNull(icon);
        try
        {
            Assert.Equal((256, 256), (icon.Value.Width, icon.Value.Height));
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, icon.Value.Format);
        }
        finally
        {
            // The pixels lie in native memory that the garbage collector doesn't free, so they are
            // released even when an assertion fails.
            Raylib.UnloadImage(icon.Value);
        }
    }

    [Fact]
    public void A_missing_or_broken_icon_is_none()
    {
        Assert.Null(GameWindow.ReadIcon(Path.Combine(temp, "none.png")));
        var broken = Path.Combine(temp, "broken.png");
        File.WriteAllBytes(broken, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        Assert.Null(GameWindow.ReadIcon(broken));
    }
}
