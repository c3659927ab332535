using System.Reflection;

namespace Quorvane.Platform.Content;

/// <summary>
/// The types content may name: components, assets and nested records, found by simple name ("MeleeEnemy")
/// or full name ("Quorvane.Settings.GeneralSettings") in the engine's assembly and the assemblies the host
/// registers (the game's). A simple name that two types share must be written in full.
/// </summary>
internal sealed class ContentTypes
{
    readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    readonly List<Assembly> assemblies = new();

    public ContentTypes(IEnumerable<Assembly>? hostAssemblies = null)
    {
        Add(typeof(ContentTypes).Assembly);
        if (hostAssemblies != null)
            foreach (var a in hostAssemblies) Add(a);
    }

    public IReadOnlyList<Assembly> Assemblies => assemblies;

    void Add(Assembly assembly)
    {
        if (assemblies.Contains(assembly)) return;
        assemblies.Add(assembly);
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsGenericTypeDefinition || t.Name.Contains('<') || t.IsInterface) continue;
            if (!t.IsClass && !t.IsValueType) continue;
            Index(t.Name, t);
            if (t.FullName != null && t.FullName != t.Name)
            {
                Index(t.FullName, t);
                if (t.FullName.Contains('+')) Index(t.FullName.Replace('+', '.'), t);
            }
        }
    }

    void Index(string name, Type t)
    {
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>The type of that name deriving from <paramref name="baseType"/>; null with <paramref name="error"/> set when
    /// there is none, it is abstract, or the name is ambiguous.</summary>
    public Type? Find(string name, Type baseType, out string? error)
    {
        error = null;
        Type? found = null;
        Type? other = null;
        if (byName.TryGetValue(name, out var list))
        {
            foreach (var t in list)
            {
                if (!baseType.IsAssignableFrom(t)) continue;
                if (found == null) found = t;
                else if (other == null) other = t;
            }
        }
        if (other != null)
        {
            var both = new[] { found!.FullName, other.FullName }.Order(StringComparer.Ordinal).ToArray();
            error = $"the type name '{name}' is ambiguous: it names both {both[0]} and {both[1]}; write the full name";
            return null;
        }
        if (found == null)
        {
            error = $"unknown {KindName(baseType)} type '{name}'";
            return null;
        }
        if (found.IsAbstract)
        {
            error = $"'{name}' is abstract; name one of its concrete kinds";
            return null;
        }
        return found;
    }

    static string KindName(Type baseType) =>
        baseType == typeof(Component) ? "component"
        : baseType == typeof(Asset) ? "asset"
        : baseType.Name;
}
