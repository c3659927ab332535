namespace Quorvane.Tools.Icons;

/// <summary>The "icons" command: writes the game's icon files into a folder, or with --check proves the folder holds exactly what is drawn.</summary>
public static class IconsCommand
{
    public static readonly GeneratedFiles Files = new("icons", "icons", Path.Combine("content", "Icons"), IconFiles.All);

    public static string Usage => Files.Usage;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) => Files.Run(args, output, errors);
}
