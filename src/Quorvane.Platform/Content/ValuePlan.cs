using System.Collections;

namespace Quorvane.Platform.Content;

/// <summary>What one construction of a document works on: the objects built so far and where problems go.</summary>
internal sealed class ConstructionContext
{
    internal ConstructionContext(SceneObject[]? nodes, IContentProblemSink sink)
    {
        Nodes = nodes;
        Sink = sink;
    }

    internal SceneObject[]? Nodes { get; }
    internal IContentProblemSink Sink { get; }
}

/// <summary>A field value compiled from JSON once; <see cref="Make"/> produces it for one construction.</summary>
internal abstract class ValuePlan
{
    /// <summary>The value; <paramref name="nodeBase"/> offsets object references of a document placed inside another.</summary>
    public abstract object? Make(ConstructionContext context, int nodeBase);

    /// <summary>True when every construction may share one value (numbers, strings, structs of them).</summary>
    public virtual bool IsConstant => false;

    /// <summary>The value again, for a recycled instance: <paramref name="previous"/> is what this plan made for
    /// the instance before. A collection or record of the same shape is filled in place (so reuse allocates
    /// nothing); anything else is made afresh.</summary>
    public virtual object? Remake(ConstructionContext context, int nodeBase, object? previous) => Make(context, nodeBase);
}

/// <summary>A value that needs no work per construction.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public static readonly ConstantValue Null = new(null);
    public object? Value { get; } = value;
    public override object? Make(ConstructionContext context, int nodeBase) => Value;
    public override bool IsConstant => true;
}

/// <summary>An array; a new one every construction (a copy of a prepared one when its items are constants).</summary>
internal sealed class ArrayValue : ValuePlan
{
    readonly Type elementType;
    readonly ValuePlan[] items;
    readonly Array? prepared;

    public ArrayValue(Type elementType, ValuePlan[] items)
    {
        this.elementType = elementType;
        this.items = items;
        if (Array.TrueForAll(items, i => i.IsConstant))
        {
            prepared = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) prepared.SetValue(items[i].Make(null!, 0), i);
        }
    }

    public override object? Make(ConstructionContext context, int nodeBase)
    {
        if (prepared != null) return prepared.Clone();
        var a = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) a.SetValue(items[i].Make(context, nodeBase), i);
        return a;
    }

    public override object? Remake(ConstructionContext context, int nodeBase, object? previous)
    {
        if (previous is not Array a || a.Length != items.Length || a.GetType().GetElementType() != elementType) return Make(context, nodeBase);
        if (prepared != null) { Array.Copy(prepared, a, a.Length); return a; }
        for (int i = 0; i < items.Length; i++)
            a.SetValue(items[i].IsConstant ? items[i].Make(context, nodeBase) : items[i].Remake(context, nodeBase, a.GetValue(i)), i);
        return a;
    }
}

/// <summary>A List&lt;T&gt;, new every construction.</summary>
internal sealed class ListValue(Func<object> create, ValuePlan[] items) : ValuePlan
{
    public override object? Make(ConstructionContext context, int nodeBase)
    {
        var list = (IList)create();
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Make(context, nodeBase));
        return list;
    }

    public override object? Remake(ConstructionContext context, int nodeBase, object? previous)
    {
        if (previous is not IList list || list.IsReadOnly || list.IsFixedSize) return Make(context, nodeBase);
        if (list.Count != items.Length)
        {
            list.Clear();
            for (int i = 0; i < items.Length; i++) list.Add(items[i].Make(context, nodeBase));
            return list;
        }
        for (int i = 0; i < items.Length; i++)
        {
            // A constant goes straight in; reading the old item first would box a struct.
            if (items[i].IsConstant) { list[i] = items[i].Make(context, nodeBase); continue; }
            var old = list[i];
            var v = items[i].Remake(context, nodeBase, old);
            if (!ReferenceEquals(v, old)) list[i] = v;
        }
        return list;
    }
}

/// <summary>A Dictionary&lt;string, T&gt;, new every construction.</summary>
internal sealed class DictionaryValue(Func<object> create, (string key, ValuePlan value)[] entries) : ValuePlan
{
    public override object? Make(ConstructionContext context, int nodeBase)
    {
        var d = (IDictionary)create();
        foreach (var (key, value) in entries) d[key] = value.Make(context, nodeBase);
        return d;
    }
}

/// <summary>One authored member set to a value.</summary>
internal readonly record struct MemberValue(Action<object, object?> Setter, ValuePlan Value);

/// <summary>A plain nested record (class or struct) of authored fields, new every construction.</summary>
internal sealed class RecordValue : ValuePlan
{
    readonly Type type;
    readonly Func<object> create;
    readonly MemberValue[] members;
    readonly object? prepared;

    public RecordValue(Type type, Func<object> create, MemberValue[] members)
    {
        this.type = type;
        this.create = create;
        this.members = members;
        refillable = !type.IsValueType && members.Length == AuthoredMembers.For(type).Count && OnlyAuthoredFields(type);
        // A struct of constants is the same every time: build its box once (unboxing copies it).
        if (type.IsValueType && Array.TrueForAll(members, m => m.Value.IsConstant))
            prepared = Build(null!, 0);
    }

    public override bool IsConstant => prepared != null;

    public override object? Make(ConstructionContext context, int nodeBase) => prepared ?? Build(context, nodeBase);

    // True when setting the listed members again leaves the record exactly as a new one: it is a class, every
    // one of its fields is authored and the content gives them all.
    readonly bool refillable;

    static bool OnlyAuthoredFields(Type type)
    {
        const global::System.Reflection.BindingFlags flags = global::System.Reflection.BindingFlags.Instance
            | global::System.Reflection.BindingFlags.Public | global::System.Reflection.BindingFlags.NonPublic
            | global::System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(flags))
                if (f.IsInitOnly || !Attribute.IsDefined(f, typeof(AuthoredAttribute))) return false;
        return true;
    }

    /// <summary>A class record whose every field the content gives is filled in place; any other is made afresh.</summary>
    public override object? Remake(ConstructionContext context, int nodeBase, object? previous)
    {
        if (prepared != null) return prepared;
        if (!refillable || previous == null || previous.GetType() != type) return Build(context, nodeBase);
        foreach (var m in members) m.Setter(previous, m.Value.Make(context, nodeBase));
        return previous;
    }

    object Build(ConstructionContext context, int nodeBase)
    {
        var o = create();
        foreach (var m in members) m.Setter(o, m.Value.Make(context, nodeBase));
        return o;
    }
}

/// <summary>An object of the same document, by its place in the construction.</summary>
internal sealed class ObjectReference(int node) : ValuePlan
{
    public override object? Make(ConstructionContext context, int nodeBase) => context.Nodes![nodeBase + node];
}

/// <summary>A component of an object of the same document, by the object's place and the component's index.</summary>
internal sealed class ComponentReference(int node, int component) : ValuePlan
{
    public override object? Make(ConstructionContext context, int nodeBase) => context.Nodes![nodeBase + node].InternalComponents[component];
}

/// <summary>An asset by content path, loaded on first use and kept; a missing or mistyped one is reported once.</summary>
internal sealed class AssetReference(IAssetResolver resolver, string path, Type assetType, ProblemSite site) : ValuePlan
{
    bool resolved;
    Asset? asset;

    public string Path => path;

    public override object? Make(ConstructionContext context, int nodeBase)
    {
        if (!resolved)
        {
            resolved = true;
            asset = resolver.Resolve(path, assetType, site, context.Sink);
        }
        return asset;
    }
}

/// <summary>Finds referenced assets for <see cref="AssetReference"/>.</summary>
internal interface IAssetResolver
{
    /// <summary>The asset at the path if it is of the type; otherwise null after reporting why at the reference.</summary>
    Asset? Resolve(string path, Type assetType, ProblemSite at, IContentProblemSink sink);
}

/// <summary>The place in a file where a value was written, where its problems are reported: file, JSON path,
/// line, and the object path of the object whose entry holds it (null outside objects).</summary>
internal readonly record struct ProblemSite(string File, string JsonPath, int Line, string? ObjectPath)
{
    public ContentProblem Problem(string message) => new(File, JsonPath, message) { Line = Line, ObjectPath = ObjectPath };

    /// <summary>A problem that only says this file cannot be used because of another's problems.</summary>
    public ContentProblem FollowOn(string message, IReadOnlyList<ContentProblem> causes) => Problem(message) with { Causes = causes };
}
