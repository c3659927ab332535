namespace Quorvane.Platform;

/// <summary>
/// A value each engine keeps its own of: what game code would keep in a static field (the one registered
/// instance of a kind, a settings asset loaded once) without engines sharing it. Engines may run side by
/// side on several threads, and one engine's scene may load on one thread and play on another; the value
/// follows the engine, not the thread. Reading it is an array look-up on the current engine.
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    readonly int slot = Engine.NewLocalSlot();

    /// <summary>The current engine's value, or null (also when no engine is current).</summary>
    public T? Value => Engine.HasCurrent ? Engine.Current.GetLocal(slot) as T : null;

    /// <summary>The given engine's value, or null.</summary>
    public T? Of(Engine engine) => engine.GetLocal(slot) as T;

    /// <summary>Sets the given engine's value.</summary>
    public void Set(Engine engine, T? value) => engine.SetLocal(slot, value);
}
