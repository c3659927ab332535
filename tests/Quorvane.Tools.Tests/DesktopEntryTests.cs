/*
 * Writes the generated desktop entry to a temporary file and lets the desktop-file-validate
 * program judge it. The fact attribute looks for that program when it is constructed and sets Skip
 * if it is absent, so the test body can start it without checking again.
 */
using Quorvane.Tools.Packaging;

namespace Quorvane.Tools.Tests;

/// <summary>A test that needs desktop-file-validate (Debian's desktop-file-utils): skipped, saying so, without it.</summary>
public sealed class DesktopValidatorFactAttribute : FactAttribute
{
    public const string Tool = "/usr/bin/desktop-file-validate";

    public DesktopValidatorFactAttribute()
    {
        if (!File.Exists(Tool)) Skip = "desktop-file-validate is not installed (apt-get install -y desktop-file-utils)";
    }
}

public class DesktopEntryTests
{
    [DesktopValidatorFact]
    public void The_desktop_entry_is_valid_for_the_desktops_tools()
    {
        // The fresh GUID keeps runs at the same time from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"quorvane-{Guid.NewGuid():N}.desktop");
        File.WriteAllText(file, PackageLayout.DesktopEntry("1.2.3"));
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(DesktopValidatorFactAttribute.Tool, file) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = System.Diagnostics.Process.Start(psi)!;
            string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            // Any output fails the test even when the exit code is 0, so warnings count too, and
            // the tool's own words become the failure message.
            Assert.True(p.ExitCode == 0 && said.Trim().Length == 0, said);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
