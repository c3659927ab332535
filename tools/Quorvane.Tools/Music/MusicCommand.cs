namespace Quorvane.Tools.Music;

/// <summary>The "music" command: writes the looping music of every level theme into a folder, or with --check proves the folder holds exactly what the scores make.</summary>
public static class MusicCommand
{
    public static readonly GeneratedFiles Files = new("music", "themes' music loops", Path.Combine("content", "Music"),
        () => MusicBank.All.Select(r => (MusicBank.FileName(r), MusicBank.Render(r))).ToList());

    public static string Usage => Files.Usage;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) => Files.Run(args, output, errors);
}
