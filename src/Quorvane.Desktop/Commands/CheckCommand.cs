using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Session;

namespace Quorvane.Desktop.Commands;

/// <summary>Validates the content without playing it.</summary>
internal static class CheckCommand
{
    /// <summary><c>quorvane check</c>: every problem of the content, one a line (file:line: object path: what
    /// is wrong), errors and warnings; exit 1 if any error. Warnings alone leave the content valid.</summary>
    public static int Run(LaunchOptions o)
    {
        var content = Folders.ExistingContent(o.ContentDirectory);
        var problems = ContentSetup.CheckAll(content);
        foreach (var p in problems) Console.WriteLine(p);
        int errors = problems.Count(p => !p.IsWarning), warnings = problems.Count - errors;
        if (errors == 0)
        {
            Console.WriteLine(warnings == 0 ? $"Content at {content} is valid." : $"Content at {content} is valid, with {Count(warnings, "warning")}.");
            return 0;
        }
        Console.Error.WriteLine($"quorvane: {Count(errors, "problem")}{(warnings > 0 ? $" and {Count(warnings, "warning")}" : "")} in the content at {content}.");
        return 1;
    }

    static string Count(int n, string what) => $"{n} {what}{(n == 1 ? "" : "s")}";
}
