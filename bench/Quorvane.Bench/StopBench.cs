using System.Diagnostics;
using System.Runtime.InteropServices;
using Quorvane.Desktop.Session;
using Quorvane.Tests.Support;

namespace Quorvane.Bench;

/// <summary>
/// How long the program takes to end after SIGTERM, from the signal to the process's exit, trace and saves
/// written: while the bot plays the shipped game, and while every frame takes seconds (six hundred bodies
/// dropped into one spot), where the frame is not waited for. The median of <see cref="Runs"/> runs each.
/// </summary>
public static class StopBench
{
    const int Runs = 5;
    const int SigTerm = 15;

    public static int Run()
    {
        var temp = Directory.CreateTempSubdirectory("quorvane-stopbench-").FullName;
        try
        {
            var pile = PileContent.Write(Path.Combine(temp, "pile"));
            var playing = new List<double>();
            var slow = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                playing.Add(StopAfter(temp, i, ["--autoplay", "--content", Folders.Content(null)], "analytics.jsonl"));
                slow.Add(StopAfter(temp, i, ["--content", pile, "--scene", PileContent.Scene], "prefs.json"));
            }
            Console.WriteLine($"stop: {Median(playing):0} ms playing, {Median(slow):0} ms in slow frames (SIGTERM to exit, median of {Runs})");
            return 0;
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>Starts a headless run, waits until <paramref name="sign"/> appears in its data folder and 1.5 s
    /// more, sends SIGTERM and times the exit.</summary>
    static double StopAfter(string temp, int run, string[] args, string sign)
    {
        var data = Path.Combine(temp, $"data-{run}-{sign}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "quorvane.dll"), "--headless", "--data-dir", data, "--trace", Path.Combine(temp, "t.jsonl") }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        while (!File.Exists(Path.Combine(data, sign)) && !p.HasExited) Thread.Sleep(20);
        Thread.Sleep(1500);
        var clock = Stopwatch.StartNew();
        kill(p.Id, SigTerm);
        p.WaitForExit();
        return clock.Elapsed.TotalMilliseconds;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
