using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Session;

namespace Quorvane.Desktop.Commands;

/// <summary>Validates the content without playing it.</summary>
internal static class CheckCommand
{
    /// <summary><c>quorvane check</c>: every problem of every content file, one a line; exit 1 if any.</summary>
    public static int Run(LaunchOptions o)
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
