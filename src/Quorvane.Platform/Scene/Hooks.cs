/*
 * Works out by reflection which hooks a component type overrides and keeps the answer as flags.
 * HookTable.For runs the probes on a type's first look-up; later ones read the cache. Component
 * tests the flags before it invokes Activated or Deactivated.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Quorvane.Platform.Physics;

namespace Quorvane.Platform;

/// <summary>The hooks a component type overrides.</summary>
[Flags]
internal enum Hooks
{
    None = 0,
    Create = 1 << 0,
    Begin = 1 << 1,
    Frame = 1 << 2,
    LateFrame = 1 << 3,
    PhysicsStep = 1 << 4,
    Activated = 1 << 5,
    Deactivated = 1 << 6,
    VolumeEnter = 1 << 7,
    Contact = 1 << 8,
    Destroyed = 1 << 9,
}

internal enum Hook { Create, Begin, Frame, LateFrame, PhysicsStep, Activated, Deactivated, Destroyed }

internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, Hooks> cache = new();

    /// <summary>
    /// Names and parameter types must match Component's virtual methods: on a mismatch GetMethod
    /// returns null and the flag stays unset without an error.
    /// </summary>
    static readonly (string name, Type[] args, Hooks flag)[] probes =
    {
        ("OnCreate", Type.EmptyTypes, Hooks.Create),
        ("OnBegin", Type.EmptyTypes, Hooks.Begin),
        ("OnFrame", Type.EmptyTypes, Hooks.Frame),
        ("OnLateFrame", Type.EmptyTypes, Hooks.LateFrame),
        ("OnPhysicsStep", Type.EmptyTypes, Hooks.PhysicsStep),
        ("OnActivated", Type.EmptyTypes, Hooks.Activated),
        ("OnDeactivated", Type.EmptyTypes, Hooks.Deactivated),
        ("OnVolumeEnter", new[] { typeof(Collider) }, Hooks.VolumeEnter),
        ("OnContact", new[] { typeof(Collision) }, Hooks.Contact),
        ("OnDestroyed", Type.EmptyTypes, Hooks.Destroyed),
    };

    /// <summary>Which hooks <paramref name="type"/> overrides (worked out once per type).</summary>
    public static Hooks For(Type type) => cache.GetOrAdd(type, static t =>
    {
        var found = Hooks.None;
        foreach (var (name, args, flag) in probes)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
            // A hook left alone resolves to Component's own method and fails the last test; a
            // method that hides one with new is its own base definition and fails the middle one.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                found |= flag;
        }
        return found;
    });
}
