namespace Quorvane.Tools.Sounds;

/// <summary>The "sounds" command: writes every sound effect into a folder, or with --check proves the folder holds exactly what the recipes make.</summary>
public static class SoundsCommand
{
    public const string Usage = "sounds [--out DIR] [--check]   write the sound effects (default DIR: content/Sounds of the repository); --check compares instead of writing";

    public static IReadOnlyList<GeneratedFile> Files { get; } =
        SoundBank.All.Select(r => new GeneratedFile(SoundBank.FileName(r), () => SoundBank.Render(r))).ToArray();

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) =>
        GeneratedFolder.Run("sounds", Usage, ["content", "Sounds"], Files, args, output, errors);
}
