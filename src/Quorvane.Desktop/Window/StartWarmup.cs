using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quorvane.Desktop.Window;

/// <summary>
/// Code the first frame would otherwise compile on the main thread, compiled on a pool thread while that
/// thread opens the window. The drawing's hot loops are marked to be compiled fully optimised at their first
/// call, which the ahead-of-time image cannot hold for them: met first in the middle of the first frame, they
/// held it up by about 20 ms. Nothing here changes what the program does, only when the cost is paid.
/// </summary>
internal static class StartWarmup
{
    /// <summary>Gets the thread pool going on a thread of its own (its first task costs the thread that starts it
    /// several milliseconds), so that the main thread finds it ready once it has read the command line.</summary>
    public static void StartPool() =>
        new Thread(static () => Task.Run(static () => { }).Wait()) { IsBackground = true, Name = "pool start" }.Start();

    /// <summary>Starts on the thread pool; nothing waits for it (a method still being compiled when it is first
    /// called is waited for by its caller).</summary>
    public static void Begin()
    {
        // A program compiled whole ahead of time has nothing left to compile.
        if (RuntimeFeature.IsDynamicCodeCompiled) Task.Run(() => CompileOptimised(typeof(StartWarmup).Assembly));
    }

    /// <summary>Compiles every method of <paramref name="assembly"/> marked to be compiled fully optimised at once;
    /// returns how many.</summary>
    internal static int CompileOptimised(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int compiled = 0;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
            {
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                if (method.ContainsGenericParameters || method.IsAbstract) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                compiled++;
            }
        }
        // The sort both batches order their parts with (keys and indices), past the length where it only inserts.
        Array.Sort(new float[32], new int[32], 0, 32);
        return compiled;
    }
}
