/*
 * Parses the command line and hands the options to one runner, whose return value becomes the exit
 * code. Help and version come first and return 0, then the named commands, then a headless or
 * windowed run. A failure inside the try block arrives as an exception and becomes one error line
 * and a code: 2 for a usage mistake, 1 for the rest.
 */
using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Commands;
using Quorvane.Desktop.Drawing;
using Quorvane.Desktop.Session;
using Quorvane.Desktop.Window;
using Quorvane.Platform.Content;
using Quorvane.Platform;

namespace Quorvane.Desktop;

/// <summary>The program <c>quorvane</c>: plays in a window, runs headless, or checks the content.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.Attach();
        // The thread pool, which every run starts its work on, gets going while the command line is read.
        StartWarmup.StartPool();
        try
        {
            var o = CommandLine.Parse(args);
            if (o.ShowHelp)
            {
                Terminal.Line(CommandLine.Usage);
                return 0;
            }
            if (o.ShowVersion)
            {
                Console.WriteLine(GameVersion.Line);
                return 0;
            }
            // A named command wins over the headless option, which is read only when none of these
            // three matched.
            if (o.Command == "check") return CheckCommand.Run(o);
            if (o.Command == "balance") return BalanceCommand.Run(o);
            if (o.Command == "map") return MapCommand.Run(o);
            return o.Headless ? HeadlessRun.Run(o) : WindowedRun.Run(o);
        }
        catch (UsageException e)
        {
            Terminal.Error($"quorvane: {e.Message} Run 'quorvane --help' for the options.");
            return 2;
        }
        catch (Exception e) when (e is StartupException or ContentException or DrawingException)
        {
            Terminal.Error($"quorvane: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Terminal.Error($"quorvane: stopped by an unexpected error ({e.GetType().Name}: {e.Message}).");
            return 1;
        }
    }
}
