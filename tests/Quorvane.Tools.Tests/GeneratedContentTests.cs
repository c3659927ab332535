/*
 * Checks the sound, icon and music generators against the files committed to the repository, using
 * their own --check mode. The icon command is also run into a temporary folder, where damage done
 * on purpose must be reported file by file. A last test draws the icons twice, because comparing
 * bytes with committed files only works if generation is repeatable.
 */
using Quorvane.Tools.Icons;
using Quorvane.Tools.Music;
using Quorvane.Tools.Sounds;

namespace Quorvane.Tools.Tests;

/// <summary>The generated files in the content are exactly what the tools make now, and --check notices a changed one.</summary>
public class GeneratedContentTests
{
    public static TheoryData<string> Commands => new() { "sounds", "icons", "music" };

    /// <summary>
    /// Names other than "sounds" and "music" fall through to the icons, so a new entry in Commands
    /// needs its own arm here.
    /// </summary>
    static GeneratedFiles FilesOf(string command) => command switch
    {
        "sounds" => SoundsCommand.Files,
        "music" => MusicCommand.Files,
        _ => IconsCommand.Files,
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void The_committed_files_match_what_the_tools_make(string command)
    {
        var files = FilesOf(command);
        var output = new StringWriter();
        var errors = new StringWriter();
        // The default folder is joined to the repository root, so the result does not depend on
        // the working directory. --check compares and reports through the exit code and the error
        // text.
        int code = files.Run(["--check", "--out", Path.Combine(RepositoryFolder.Root, files.DefaultFolder)], output, errors);
        Assert.True(code == ExitCodes.Ok, errors.ToString());
    }

    [Fact]
    public void Check_names_a_changed_and_a_missing_file()
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-icons-").FullName;
        try
        {
            Assert.Equal(ExitCodes.Ok, IconsCommand.Run(["--out", folder], TextWriter.Null, TextWriter.Null));
            var png = Path.Combine(folder, IconFiles.WindowIcon);
            var bytes = File.ReadAllBytes(png);
            // Flipping one bit leaves the file's length alone, so only a comparison of contents
            // can notice it.
            bytes[^20] ^= 1;
            File.WriteAllBytes(png, bytes);
            File.Delete(Path.Combine(folder, IconFiles.MacIcon));
            var errors = new StringWriter();
            Assert.Equal(ExitCodes.Failed, IconsCommand.Run(["--check", "--out", folder], TextWriter.Null, errors));
            Assert.Contains($"{IconFiles.WindowIcon} differs", errors.ToString());
            Assert.Contains($"{IconFiles.MacIcon} is missing", errors.ToString());
            // One file was changed and one deleted; the third is untouched, which gives 2 of 3.
            Assert.Contains("2 of 3 files out of date", errors.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Drawing_the_icons_twice_gives_the_same_bytes()
    {
        var first = IconFiles.All();
        var second = IconFiles.All();
        // Comparing the names first also proves the lists equally long, so the loop can index
        // both.
        Assert.Equal(first.Select(f => f.name), second.Select(f => f.name));
        for (int i = 0; i < first.Count; i++) Assert.True(first[i].bytes.AsSpan().SequenceEqual(second[i].bytes), first[i].name);
    }
}
