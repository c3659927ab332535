namespace Quorvane.Platform.Content;

/// <summary>One component to add to an object: its type, its compiled constructor and whether it starts enabled.</summary>
internal sealed record ComponentPlan(Type Type, Func<object> Create, bool Enabled, string File, string JsonPath, int Line);

/// <summary>One object of a document: placement, switches and components; <see cref="Parent"/> is -1 for a
/// top-level one. <see cref="Source"/> says where it was written.</summary>
internal sealed record NodePlan(int Parent, string Name, string Tag, bool Active, Vec3 Position, Quat Rotation, Vec3 Scale, ComponentPlan[] Components, ContentSource Source);

/// <summary>A field of one component set to a value; <see cref="NodeBase"/> places the value's own document inside this one.</summary>
internal readonly record struct Assignment(int Node, int Component, Action<object, object?> Setter, ValuePlan Value, int NodeBase, string File, string JsonPath, int Line);

/// <summary>
/// A scene's or template's objects, compiled once: a flat list of objects (template instances spliced in)
/// and the field assignments, in order (a template's own values first, the instance's overrides after).
/// Building it makes the objects, links and places them, adds the components, then sets every field,
/// so references to any object of the same construction resolve.
/// </summary>
internal sealed class DocumentPlan
{
    public DocumentPlan(NodePlan[] nodes, Assignment[] assignments, string name = "", bool isTemplate = true)
    {
        Nodes = nodes;
        Assignments = assignments;
        Name = name;
        IsTemplate = isTemplate;
        ChildCounts = new int[nodes.Length];
        foreach (var node in nodes)
            if (node.Parent >= 0) ChildCounts[node.Parent]++;
    }

    public NodePlan[] Nodes { get; }
    public Assignment[] Assignments { get; }
    /// <summary>The document's own name in object paths: its file's name ("Level9").</summary>
    public string Name { get; }
    /// <summary>A template has one root, which its name stands for; a scene's top-level objects are named.</summary>
    public bool IsTemplate { get; }

    /// <summary>An object's path by names, after the document's name: "Level9 › Platform 2/Encounter/Jump";
    /// a template's root is the document's name alone.</summary>
    public string ObjectPathOf(int node) => ObjectPathOf(Name, IsTemplate, node, i => Nodes[i].Parent, i => Nodes[i].Name);

    /// <summary>The object path of a node of any object list held by parent links and names.</summary>
    internal static string ObjectPathOf(string document, bool isTemplate, int node, Func<int, int> parent, Func<int, string> name)
    {
        var names = new List<string>();
        for (int i = node; i >= 0; i = parent(i))
        {
            if (isTemplate && parent(i) < 0) break;
            names.Add(name(i));
        }
        if (names.Count == 0) return document;
        names.Reverse();
        return document + " › " + string.Join("/", names);
    }

    /// <summary>Builds a fresh, detached copy of every object, by place (top-level ones have no parent).
    /// A component or setter that throws is reported, and the rest is built.</summary>
    public SceneObject[] Build(IContentProblemSink sink) => Build(sink, null, out _);

    /// <summary>Builds like <see cref="Build(IContentProblemSink)"/>, keeping in <paramref name="made"/> (one slot an
    /// assignment) the values it set, for <see cref="Rebuild"/>; <paramref name="complete"/> is false when a
    /// component could not be created.</summary>
    internal SceneObject[] Build(IContentProblemSink sink, object?[]? made, out bool complete)
    {
        var nodes = Nodes;
        var objects = new SceneObject[nodes.Length];
        bool[]? broken = null;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var o = new SceneObject(n.Name) { Tag = n.Tag };
            if (n.Parent >= 0) o.SetParentDetached(objects[n.Parent]);
            o.LocalPosition = n.Position;
            o.LocalRotation = n.Rotation;
            o.LocalScale = n.Scale;
            if (!n.Active) o.SetActive(false);
            var comps = n.Components;
            for (int c = 0; c < comps.Length; c++)
            {
                Component component;
                try { component = (Component)comps[c].Create(); }
                catch (Exception e)
                {
                    sink.Report(new ContentProblem(comps[c].File, comps[c].JsonPath, $"creating a {comps[c].Type.Name} failed: {e.Message}") { Line = comps[c].Line });
                    (broken ??= new bool[nodes.Length])[i] = true;
                    continue;
                }
                if (!comps[c].Enabled) component.Enabled = false;
                o.AddComponent(component);
            }
            objects[i] = o;
        }
        var context = new ConstructionContext(objects, sink);
        var assignments = Assignments;
        for (int i = 0; i < assignments.Length; i++)
        {
            ref readonly var a = ref assignments[i];
            if (broken != null && broken[a.Node]) continue;
            try
            {
                var value = a.Value.Make(context, a.NodeBase);
                if (made != null && !a.Value.IsConstant) made[i] = value;
                a.Setter(objects[a.Node].InternalComponents[a.Component], value);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                sink.Report(new ContentProblem(a.File, a.JsonPath, $"setting it failed: {e.Message}") { Line = a.Line });
            }
        }
        complete = broken == null;
        return objects;
    }

    /// <summary>Puts objects this plan built back as <see cref="Build(IContentProblemSink)"/> left them: names, tags,
    /// switches and placements, every component's switch, then every field in the same order, collections and
    /// records filled in place where the value made last time still fits. The objects must be detached.</summary>
    internal void Rebuild(SceneObject[] objects, object?[] made, ConstructionContext context, IContentProblemSink sink)
    {
        var nodes = Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var o = objects[i];
            o.ResetForReuse(n);
            var comps = n.Components;
            for (int c = 0; c < comps.Length; c++) o.InternalComponents[c].ResetForReuse(comps[c].Enabled);
        }
        var assignments = Assignments;
        for (int i = 0; i < assignments.Length; i++)
        {
            ref readonly var a = ref assignments[i];
            try
            {
                object? value;
                if (a.Value.IsConstant) value = a.Value.Make(context, a.NodeBase);
                else made[i] = value = a.Value.Remake(context, a.NodeBase, made[i]);
                a.Setter(objects[a.Node].InternalComponents[a.Component], value);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                sink.Report(new ContentProblem(a.File, a.JsonPath, $"setting it failed: {e.Message}") { Line = a.Line });
            }
        }
    }

    /// <summary>How many children each object has as built (what parking a recycled instance checks it against).</summary>
    internal int[] ChildCounts { get; }
}
