using System.Diagnostics;

namespace Quorvane.Platform.Tests.Support;

/// <summary>The crash writer (a separate process writing saves in a loop), started and killed at a chosen moment.</summary>
public static class CrashWriterProcess
{
    static string WriterDll => Path.Combine(AppContext.BaseDirectory, "Quorvane.CrashWriter.dll");

    public static Process StartWriter(string mode, string dir)
    {
        var p = Process.Start(new ProcessStartInfo("dotnet", $"\"{WriterDll}\" {mode} \"{dir}\"")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        Assert.Equal("ready", p.StandardOutput.ReadLine());
        return p;
    }

    public static void KillAfter(Process p, int millis)
    {
        Thread.Sleep(millis);
        p.Kill();          // SIGKILL on Linux: no chance to tidy up
        p.WaitForExit();
    }
}
