using System.Reflection;
using Quorvane.Desktop.Window;

namespace Quorvane.Desktop.Tests.Window;

/// <summary>The start's warm-up compiles every method of the program marked to be compiled fully optimised,
/// whatever kind of type holds it, without failing on any.</summary>
public sealed class StartWarmupTests
{
    [Fact]
    public void Every_method_marked_to_be_compiled_fully_optimised_is_compiled()
    {
        var assembly = typeof(StartWarmup).Assembly;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic
            | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int marked = assembly.GetTypes().SelectMany(t => t.GetMethods(all))
            .Count(m => (m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0);
        Assert.True(marked > 0, "the drawing's hot loops are no longer marked; the warm-up has nothing to do");
        Assert.Equal(marked, StartWarmup.CompileOptimised(assembly));
    }
}
