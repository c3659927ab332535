using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane.Platform.Content;

/// <summary>One field or property that content may set, with its setter.</summary>
internal sealed class AuthoredMember
{
    internal AuthoredMember(MemberInfo member, Type valueType, AuthoredAttribute attribute, Action<object, object?>? setter)
    {
        Member = member;
        ValueType = valueType;
        Attribute = attribute;
        Setter = setter;
    }

    public MemberInfo Member { get; }
    public string Name => Attribute.Name ?? Member.Name;
    public Type ValueType { get; }
    public AuthoredAttribute Attribute { get; }
    /// <summary>Null for a property without a setter.</summary>
    public Action<object, object?>? Setter { get; }
}

/// <summary>The authored members of a type (its own and its base classes'), found once per type.</summary>
internal sealed class AuthoredMembers
{
    static readonly ConcurrentDictionary<Type, AuthoredMembers> cache = new();

    readonly Dictionary<string, AuthoredMember> byName = new(StringComparer.Ordinal);
    readonly HashSet<string> plainMembers = new(StringComparer.Ordinal);

    public static AuthoredMembers For(Type type) => cache.GetOrAdd(type, t => new AuthoredMembers(t));

    AuthoredMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.Name.Contains('<')) continue;
                var a = f.GetCustomAttribute<AuthoredAttribute>();
                if (a == null) { plainMembers.Add(f.Name); continue; }
                byName.TryAdd(a.Name ?? f.Name, new AuthoredMember(f, f.FieldType, a, FieldSetter(f)));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0) continue;
                var a = p.GetCustomAttribute<AuthoredAttribute>();
                if (a == null) { plainMembers.Add(p.Name); continue; }
                byName.TryAdd(a.Name ?? p.Name, new AuthoredMember(p, p.PropertyType, a, PropertySetter(p)));
            }
        }
    }

    public IEnumerable<AuthoredMember> All => byName.Values;
    public int Count => byName.Count;

    public AuthoredMember? Find(string name) => byName.TryGetValue(name, out var m) ? m : null;

    /// <summary>Why <paramref name="name"/> cannot be set on <paramref name="type"/>, in plain words.</summary>
    public string WhyNot(Type type, string name)
    {
        if (plainMembers.Contains(name)) return $"'{name}' of {type.Name} is not marked [Authored], so content cannot set it";
        string? best = null;
        int bestDistance = Math.Max(1, name.Length / 3) + 1;
        foreach (var key in byName.Keys)
        {
            int d = Distance(key.ToLowerInvariant(), name.ToLowerInvariant());
            if (d < bestDistance) { best = key; bestDistance = d; }
        }
        return best != null ? $"{type.Name} has no field '{name}' (did you mean '{best}'?)" : $"{type.Name} has no field '{name}'";
    }

    /// <summary>Edit distance, for suggesting the field a typo meant.</summary>
    static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    // Setters go through reflection rather than compiled code: the runtime's field and property accessors
    // are fast once warm and cost nothing to make, where compiling a setter for each of the hundreds of
    // authored members made the game's start wait on the code generator.
    static Action<object, object?> FieldSetter(FieldInfo f) => f.SetValue;

    static Action<object, object?>? PropertySetter(PropertyInfo p) =>
        p.GetSetMethod(nonPublic: true) == null ? null : p.SetValue;
}

/// <summary>Parameterless constructors found once per type.</summary>
internal static class TypeFactory
{
    static readonly ConcurrentDictionary<Type, Func<object>?> cache = new();

    /// <summary>Null when the type has no parameterless constructor.</summary>
    public static Func<object>? For(Type type) => cache.GetOrAdd(type, Build);

    static Func<object>? Build(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) return null;
        if (!t.IsValueType && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) return null;
        // The runtime keeps a ready-made constructor call per type behind this.
        return () => Activator.CreateInstance(t, nonPublic: true)!;
    }
}
