namespace Quorvane.Tools.Music;

/// <summary>The "music" command: writes the looping music of every level theme into a folder, or with --check proves the folder holds exactly what the scores make.</summary>
public static class MusicCommand
{
    public const string Usage = "music [--out DIR] [--check]    write the themes' music loops (default DIR: content/Music of the repository); --check compares instead of writing";

    public static IReadOnlyList<GeneratedFile> Files { get; } =
        MusicBank.All.Select(r => new GeneratedFile(MusicBank.FileName(r), () => MusicBank.Render(r))).ToArray();

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) =>
        GeneratedFolder.Run("music", Usage, ["content", "Music"], Files, args, output, errors);
}
