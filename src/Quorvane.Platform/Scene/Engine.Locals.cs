/*
 * Hands out process-wide slot numbers and keeps, in each engine, the array they index; reads past
 * its end give null, and only writes grow it.
 */
namespace Quorvane.Platform;

/// <summary>The engine's slots for <see cref="EngineLocal{T}"/> values.</summary>
public sealed partial class Engine
{
    static int localSlots;
    object?[] locals = new object?[16];

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    internal object? GetLocal(int slot) => slot < locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        // Writing slot 16 to the initial array gives max(17, 32) = 32 entries.
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }
}
