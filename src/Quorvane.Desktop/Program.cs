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
        try
        {
            var o = CommandLine.Parse(args);
            if (o.ShowHelp)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (o.Command == "check") return CheckCommand.Run(o);
            return o.Headless ? HeadlessRun.Run(o) : WindowedRun.Run(o);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"quorvane: {e.Message} Run 'quorvane --help' for the options.");
            return 2;
        }
        catch (Exception e) when (e is StartupException or ContentException or DrawingException)
        {
            Console.Error.WriteLine($"quorvane: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"quorvane: stopped by an unexpected error ({e.GetType().Name}: {e.Message}).");
            return 1;
        }
    }
}
