/*
 * Checks a level's content, prints the problems found, then draws the survey with its rule
 * findings and writes the result as text. A null survey or a failed write ends in a
 * StartupException; success returns 0.
 */
using Quorvane.Authoring;
using Quorvane.Desktop.Cli;
using Quorvane.Desktop.Session;
using Quorvane.Platform.Services;

namespace Quorvane.Desktop.Commands;

/// <summary><c>quorvane map LEVEL --out FILE</c>: draws a level from above, from its content alone (nothing is played).</summary>
internal static class MapCommand
{
    public static int Run(LaunchOptions o)
    {
        var content = Folders.ExistingContent(o.ContentDirectory);
        var level = o.Level!;
        var json = ContentSetup.Open(content, new LogService());
        json.LogProblems = false;
        var survey = LevelCheck.Survey(json, level, out var problems, out var findings);
        foreach (var p in problems) Console.WriteLine(p);
        // Warnings are printed too but not counted here: two warnings and one error give "1
        // problem(s)".
        if (survey == null) throw new StartupException($"the level '{level}' cannot be drawn: {problems.Count(p => !p.IsWarning)} problem(s), listed above.");
        // Without a given file, the level's last path part names the map: a/b becomes b.svg in the
        // current directory.
        var file = o.MapFile ?? Path.GetFileName(level) + ".svg";
        try
        {
            File.WriteAllText(file, LevelMap.Draw(survey, level, findings));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupException($"the map cannot be written to {file}: {e.Message.TrimEnd('.')}.");
        }
        Console.WriteLine($"Map of {level} written to {file}" + (findings.Count > 0 ? $", with {findings.Count} finding{(findings.Count == 1 ? "" : "s")} of the level rules marked." : "."));
        return 0;
    }
}
