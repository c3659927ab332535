/*
 * Runs one content tool per process: the first argument selects it, the rest go to that command
 * along with the console's two writers, and the number it returns becomes the exit code. Main
 * answers empty and help calls itself, before any command runs.
 */
using Quorvane.Tools.Icons;
using Quorvane.Tools.Music;
using Quorvane.Tools.Packaging;
using Quorvane.Tools.Sounds;

namespace Quorvane.Tools;

/// <summary>The content tools' entry point: picks the command and turns file-system failures into a clear message.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The length test must come first, as it guards args[0]. Only the first argument counts,
        // so "sounds --help" goes to SoundsCommand.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            PrintUsage(args.Length == 0 ? Console.Error : Console.Out);
            return args.Length == 0 ? ExitCodes.Usage : ExitCodes.Ok;
        }
        // UnauthorizedAccessException is named separately below because it does not derive from
        // IOException; other exceptions escape Main.
        try
        {
            // Names match exactly, case included; with no further arguments args[1..] is an empty
            // array.
            return args[0] switch
            {
                "sounds" => SoundsCommand.Run(args[1..], Console.Out, Console.Error),
                "music" => MusicCommand.Run(args[1..], Console.Out, Console.Error),
                "icons" => IconsCommand.Run(args[1..], Console.Out, Console.Error),
                "package" => PackageCommand.Run(args[1..], Console.Out, Console.Error),
                "check-package" => PackageCommand.RunCheck(args[1..], Console.Out, Console.Error),
                _ => Unknown(args[0]),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{args[0]}: {e.Message}");
            return ExitCodes.Failed;
        }
    }

    static int Unknown(string command)
    {
        Console.Error.WriteLine($"unknown command '{command}'");
        PrintUsage(Console.Error);
        return ExitCodes.Usage;
    }

    /// <summary>
    /// The caller picks the writer: standard output for requested help, standard error for misuse.
    /// </summary>
    static void PrintUsage(TextWriter to)
    {
        to.WriteLine("usage: dotnet run --project tools/Quorvane.Tools -- <command>");
        to.WriteLine("  " + SoundsCommand.Usage);
        to.WriteLine("  " + MusicCommand.Usage);
        to.WriteLine("  " + IconsCommand.Usage);
        to.WriteLine("  " + PackageCommand.Usage);
        to.WriteLine("  " + PackageCommand.CheckUsage);
    }
}
