using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Drawing;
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
            if (o.Command == "check") return Check(o);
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

    /// <summary><c>quorvane check</c>: every problem of every content file, one a line; exit 1 if any.</summary>
    static int Check(LaunchOptions o)
    {
        var content = Folders.Content(o.ContentDirectory);
        if (!Directory.Exists(content)) throw new StartupException($"there is no content folder at {content}. Give one with --content DIR.");
        var problems = ContentSetup.CheckAll(content);
        foreach (var p in problems) Console.WriteLine(p);
        if (problems.Count == 0)
        {
            Console.WriteLine($"Content at {content} is valid.");
            return 0;
        }
        Console.Error.WriteLine($"quorvane: {problems.Count} problem{(problems.Count == 1 ? "" : "s")} in the content at {content}.");
        return 1;
    }
}
