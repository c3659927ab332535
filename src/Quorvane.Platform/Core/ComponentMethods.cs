using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane.Platform;

/// <summary>
/// Public operations of component types looked up by name, for calls bound in data (clip events,
/// interface buttons). Each (type, name) is resolved once and kept as a delegate of the operation, so a
/// bound call costs a dictionary look-up and a delegate call, never reflection.
/// </summary>
internal static class ComponentMethods
{
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> noArgument = new();
    static readonly ConcurrentDictionary<(Type, string), Action<Component, int>?> intArgument = new();

    /// <summary>A call of the public, parameterless instance operation <paramref name="name"/> of
    /// <paramref name="type"/> (any return value is dropped); null when the type has none.</summary>
    public static Action<Component>? Parameterless(Type type, string name) =>
        noArgument.GetOrAdd((type, name), static key => Build0(key.Item1, key.Item2));

    /// <summary>A call of the public instance operation <paramref name="name"/> of <paramref name="type"/>
    /// that takes one integer; null when the type has none.</summary>
    public static Action<Component, int>? WithInt(Type type, string name) =>
        intArgument.GetOrAdd((type, name), static key => Build1(key.Item1, key.Item2));

    static MethodInfo? Find(Type type, string name, Type[] parameters)
    {
        if (string.IsNullOrEmpty(name) || !typeof(Component).IsAssignableFrom(type)) return null;
        try
        {
            var m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, null, parameters, null);
            return m == null || m.IsGenericMethodDefinition ? null : m;
        }
        catch (AmbiguousMatchException)
        {
            return null;
        }
    }

    // Calls are bound as delegates of the operation itself (no code is generated for them), through
    // generic helpers that share one body for every component type.
    static readonly MethodInfo bind0 = typeof(ComponentMethods).GetMethod(nameof(Bind0), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo bind1 = typeof(ComponentMethods).GetMethod(nameof(Bind1), BindingFlags.NonPublic | BindingFlags.Static)!;

    static Action<Component>? Build0(Type type, string name)
    {
        var m = Find(type, name, Type.EmptyTypes);
        if (m == null) return null;
        if (m.ReturnType != typeof(void) || m.DeclaringType is not { IsValueType: false } owner) return c => m.Invoke(c, null);
        return (Action<Component>)bind0.MakeGenericMethod(owner).Invoke(null, [m])!;
    }

    static Action<Component, int>? Build1(Type type, string name)
    {
        var m = Find(type, name, [typeof(int)]);
        if (m == null) return null;
        if (m.ReturnType != typeof(void) || m.DeclaringType is not { IsValueType: false } owner) return (c, arg) => m.Invoke(c, [arg]);
        return (Action<Component, int>)bind1.MakeGenericMethod(owner).Invoke(null, [m])!;
    }

    static Action<Component> Bind0<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    static Action<Component, int> Bind1<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, int>>();
        return (c, arg) => call((T)(object)c, arg);
    }
}
