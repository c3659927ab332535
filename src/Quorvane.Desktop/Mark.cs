/*
 * Writes one timing line to standard error when the QMARK variable is 1: milliseconds since the
 * process started, the thread, and the runtime's JIT and garbage collection figures so far;
 * otherwise a call returns at once.
 */
using System.Runtime;
namespace Quorvane.Desktop;
internal static class Mark
{
    static readonly DateTime Start = global::System.Diagnostics.Process.GetCurrentProcess().StartTime;
    public static void At(string what)
    {
        if (Environment.GetEnvironmentVariable("QMARK") != "1") return;
        long n = JitInfo.GetCompiledMethodCount(false);
        double all = JitInfo.GetCompilationTime(false).TotalMilliseconds, mine = JitInfo.GetCompilationTime(true).TotalMilliseconds;
        Console.Error.WriteLine($"{(DateTime.Now - Start).TotalMilliseconds,7:0.0} ms [{Environment.CurrentManagedThreadId}] {what}   jit {n} methods {all:0} ms (thread {mine:0}) gc0 {GC.CollectionCount(0)} gc1 {GC.CollectionCount(1)} gc2 {GC.CollectionCount(2)}");
    }
}
