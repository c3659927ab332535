namespace Quorvane.Tools.Sounds;

/// <summary>The "sounds" command: writes every sound effect into a folder, or with --check proves the folder holds exactly what the recipes make.</summary>
public static class SoundsCommand
{
    public static readonly GeneratedFiles Files = new("sounds", "sounds", Path.Combine("content", "Sounds"),
        () => SoundBank.All.Select(r => (SoundBank.FileName(r), SoundBank.Render(r))).ToList());

    public static string Usage => Files.Usage;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) => Files.Run(args, output, errors);
}
