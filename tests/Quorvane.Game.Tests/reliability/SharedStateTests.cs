using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvane.Platform;

namespace Quorvane.Game.Tests.Reliability;

/// <summary>
/// Engines run side by side on several threads (the balance report plays a level a thread), each the current
/// engine of its own thread. That holds only while the game and the engine keep nothing in static fields that
/// one engine could write while another reads it: a value of the game's goes in an <see cref="EngineLocal{T}"/>,
/// a scratch list is kept a thread, a cache is a concurrent one.
/// </summary>
public class SharedStateTests
{
    /// <summary>Static fields that are shared on purpose, each with what keeps that safe.</summary>
    static readonly Dictionary<string, string> Shared = new()
    {
        ["Quorvane.Platform.Engine.localSlots"] = "handed out with Interlocked, never lowered",
        ["Quorvane.Platform.Content.DocumentCompiler.ObjectKeys"] = "filled once, only read",
        ["Quorvane.Platform.Content.DocumentCompiler.InstanceKeys"] = "filled once, only read",
        ["Quorvane.System.PlayerPrefsHolder.PlayerPrefsDictionary"] = "filled once, only read",
        ["Quorvane.Authoring.LevelRules.required"] = "read and filled under its own lock",
    };

    static readonly Type[] MutableKinds =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(SortedSet<>),
        typeof(SortedDictionary<,>), typeof(LinkedList<>), typeof(global::System.Text.StringBuilder),
    ];

    [Fact]
    public void Nothing_static_that_engines_could_share_is_kept_by_the_game_or_the_engine()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(Engine).Assembly, GameAssembly.Assembly })
            foreach (var type in assembly.GetTypes())
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute)) || IsMadeByTheCompiler(type, field)) continue;
                    var name = $"{type.FullName}.{field.Name}";
                    if (Shared.ContainsKey(name)) continue;
                    if (!field.IsInitOnly) found.Add($"{name}: a static field that is written");
                    else if (IsMutableCollection(field.FieldType)) found.Add($"{name}: a {field.FieldType.Name} kept statically");
                }
        Assert.True(found.Count == 0, "shared between engines:\n" + string.Join("\n", found));
    }

    static bool IsMadeByTheCompiler(Type type, FieldInfo field) =>
        field.Name.StartsWith('<') && !field.Name.EndsWith("k__BackingField", StringComparison.Ordinal)
        || type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<');

    static bool IsMutableCollection(Type t)
    {
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConcurrentDictionary<,>)) return false;
        if (t.IsGenericType && MutableKinds.Contains(t.GetGenericTypeDefinition())) return true;
        return MutableKinds.Contains(t);
    }
}
