/*
 * Tests RegularFile at its size limit, on a missing path and on things that are not files.
 * SpecialFiles makes those things and bounds the wait, so a read that blocks fails the test.
 */
using Quorvane.Platform.Storage;
using Quorvane.Platform.Tests.Support;
using Quorvane.Tests.Support;

namespace Quorvane.Platform.Tests.Storage;

/// <summary>The one way files handed to the game are read: whole regular files up to a limit, nothing else,
/// and never a wait on opening.</summary>
public class RegularFileTests
{
    [Fact]
    public void A_regular_file_is_read_whole_up_to_its_limit_and_one_byte_over_is_refused()
    {
        using var data = new TempFolder();
        var file = data.File("a.json");
        // The limit counts bytes on disk: 3 for the byte order mark, which the text result drops,
        // and 11 for the ten characters, as é takes two. That makes 14, so a limit of 13 is one
        // too few.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "{ \"é\": 1 }"u8]);

        Assert.Equal("{ \"é\": 1 }", RegularFile.ReadAllText(file, 14));
        Assert.Equal(14, RegularFile.ReadAllBytes(file, 14).Length);
        var e = Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(file, 13));
        Assert.Contains("larger than 13 bytes", e.Message);
        Assert.Null(RegularFile.NotRegular(file));
        // Null means "nothing irregular found", not "the file exists": a missing path gives it
        // too.
        Assert.Null(RegularFile.NotRegular(data.File("missing")));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(data.File("missing"), 10));
    }

    [Theory]
    [InlineData(SpecialFiles.Pipe, "a named pipe")]
    [InlineData(SpecialFiles.EndlessDevice, "a device")]
    [InlineData(SpecialFiles.Folder, "a folder")]
    public void Anything_but_a_regular_file_is_refused_at_once_saying_what_it_is(string kind, string says)
    {
        if (SpecialFiles.WhyNot() != null) return;
        using var data = new TempFolder();
        var path = data.File("special");
        SpecialFiles.Make(kind, path);

        var e = SpecialFiles.WithoutHanging(() => Assert.Throws<IOException>(() => RegularFile.ReadAllText(path, 1 << 20)));

        Assert.Contains(path, e.Message);
        Assert.Contains($"is {says}, not a regular file", e.Message);
        Assert.Equal(says, SpecialFiles.WithoutHanging(() => RegularFile.NotRegular(path)));
    }
}
