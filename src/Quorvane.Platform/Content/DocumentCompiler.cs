/*
 * Turns the JSON of one scene or template into flat arrays of nodes and field assignments that can
 * be built many times. AddObject and AddInstance walk the JSON depth first, appending nodes and
 * queuing their field values as work; Finish then drains that queue into assignments and freezes
 * both lists. Positions in the node list are the identity shared by parents, work items,
 * assignments and resolved references, so nodes are appended and not moved or removed. Problems go
 * to the ValueCompiler's list and compiling carries on, so one load reports many of them. An
 * instance holds one document's state: make a new one for each compile.
 */
using System.Text.Json;

namespace Quorvane.Platform.Content;

/// <summary>Gives the compiled template that a template instance names, or null after reporting why not.</summary>
internal interface ITemplateSource
{
    /// <summary>
    /// Called during the structure pass, so the returned plan must already be complete: its nodes
    /// and assignments are copied at once. The site carries the instance's object path for the
    /// report.
    /// </summary>
    ContentTemplate? TemplateForInstance(string path, ProblemSite at, ContentProblemList problems);
}

/// <summary>
/// Compiles the objects of a scene or template into a <see cref="DocumentPlan"/>. First the structure:
/// objects, components and spliced-in template instances, so that every object path is known; then the
/// field values, references included, in document order.
/// </summary>
internal sealed class DocumentCompiler : IDocumentScope
{
    /// <summary>
    /// A "template" key is absent here because AddObject sends such an entry to AddInstance before
    /// its keys are checked.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal) { "name", "tag", "active", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// An instance takes no "components": its component lists stay as the template has them, which
    /// keeps the component indices in the template's assignments valid. Changes go through
    /// "override".
    /// </summary>
    static readonly HashSet<string> InstanceKeys = new(StringComparer.Ordinal) { "template", "name", "tag", "active", "position", "rotation", "scale", "override", "children" };

    /// <summary>
    /// The mutable form of a NodePlan while the structure grows. Children serves name lookups
    /// during compiling and is not carried into the plan, which keeps parent links alone.
    /// </summary>
    sealed class Node
    {
        /// <summary>
        /// Index into the node list, or -1 at top level. A parent is added before its children, so
        /// this is lower than the node's own index; DocumentPlan.Build depends on that when it
        /// attaches each object to one already made.
        /// </summary>
        public int Parent;
        public string Name = "Object";
        public string Tag = "Untagged";
        public bool Active = true;
        public Vec3 Position;
        public Quat Rotation = Quat.Identity;
        public Vec3 Scale = Vec3.One;
        public readonly List<ComponentPlan> Components = new();
        public readonly List<int> Children = new();
        public ContentSource Source = null!;
    }

    /// <summary>
    /// A step put off until every node exists. Items hold JsonElements, which are readable only
    /// while their JsonDocument is undisposed, so Finish has to run before the caller disposes it.
    /// </summary>
    abstract record Work;
    sealed record FieldsWork(int Node, int Component, Type Type, JsonElement Json, string Path) : Work;
    /// <summary>
    /// Assignments already compiled for a template, with the index at which its nodes begin in this
    /// document.
    /// </summary>
    sealed record SpliceWork(Assignment[] Assignments, int Offset) : Work;
    sealed record OverrideWork(int Root, JsonElement Json, string Path) : Work;

    readonly ValueCompiler values;
    readonly ContentTypes types;
    readonly ITemplateSource templates;
    readonly List<Node> nodes = new();
    /// <summary>
    /// Queue order becomes assignment order, and a later assignment to the same field wins when the
    /// plan is built.
    /// </summary>
    readonly List<Work> work = new();
    /// <summary>
    /// The scene's counterpart of a node's Children: the candidates for the first name of an object
    /// path.
    /// </summary>
    readonly List<int> topLevel = new();
    readonly string documentName;
    bool isTemplate;

    public DocumentCompiler(ValueCompiler values, ContentTypes types, ITemplateSource templates)
    {
        this.values = values;
        this.types = types;
        this.templates = templates;
        // Object references in field values are resolved through this scope, so it must be set
        // before Finish compiles any members.
        values.Scope = this;
        documentName = Path.GetFileNameWithoutExtension(values.File);
    }

    /// <summary>A template's single root object.</summary>
    public DocumentPlan CompileTemplate(JsonElement root, string path)
    {
        // Set before any object is added, because object paths in problems and reference lookup
        // both depend on it.
        isTemplate = true;
        if (root.ValueKind != JsonValueKind.Object) values.Problem(path, $"expected the template's root object, got {ValueCompiler.KindOf(root)}");
        else AddObject(root, -1, path);
        // Runs even when the root was rejected, giving an empty or partial plan; the loader drops
        // the asset when any problem was reported.
        return Finish();
    }

    /// <summary>A scene's top-level objects.</summary>
    public DocumentPlan CompileScene(JsonElement objects, string path)
    {
        isTemplate = false;
        if (objects.ValueKind != JsonValueKind.Array) values.Problem(path, $"expected an array of objects, got {ValueCompiler.KindOf(objects)}");
        else
        {
            int i = 0;
            foreach (var o in objects.EnumerateArray()) AddObject(o, -1, JsonPathText.Index(path, i++));
        }
        return Finish();
    }

    // ---- Structure ----

    void AddObject(JsonElement o, int parent, string path)
    {
        // A rejected entry adds no node, but the caller still counts it, so the JSON paths of its
        // later siblings stay right.
        if (o.ValueKind != JsonValueKind.Object) { values.Problem(path, $"expected an object, got {ValueCompiler.KindOf(o)}"); return; }
        if (o.TryGetProperty("template", out _)) { AddInstance(o, parent, path); return; }
        int index = NewNode(parent);
        var node = nodes[index];
        node.Source = OwnSource(path);
        // Names the object that problems belong to, so it is set before the header and keys are
        // read.
        values.ObjectNode = index;
        ReadHeader(o, node, path);
        CheckKeys(o, ObjectKeys, path, "an object");
        if (o.TryGetProperty("components", out var comps))
        {
            var at = JsonPathText.Key(path, "components");
            if (comps.ValueKind != JsonValueKind.Array) values.Problem(at, $"expected an array of components, got {ValueCompiler.KindOf(comps)}");
            else
            {
                int i = 0;
                foreach (var c in comps.EnumerateArray()) AddComponent(c, index, JsonPathText.Index(at, i++));
            }
        }
        // Children come last because each one moves values.ObjectNode to itself, and problems of
        // this object's own keys would then be put down to a child.
        AddChildren(o, index, path);
    }

    // An object is found by its name: its line is the name's (the entry's first line when it has none).
    ContentSource OwnSource(string path) => new(values.File, values.Lines.LineOf(JsonPathText.Key(path, "name")), path);

    void AddInstance(JsonElement o, int parent, string path)
    {
        CheckKeys(o, InstanceKeys, path, "a template instance");
        var tp = o.GetProperty("template");
        var at = JsonPathText.Key(path, "template");
        if (tp.ValueKind != JsonValueKind.String) { values.Problem(at, $"expected a template's content path, got {ValueCompiler.KindOf(tp)}"); return; }
        var templatePath = tp.GetString()!;
        var pathError = ContentPath.Check(templatePath);
        if (pathError != null) { values.Problem(at, pathError); return; }
        // Until the template is spliced in, the instance is named by its parent's path and its own name.
        var named = o.TryGetProperty("name", out var n0) && n0.ValueKind == JsonValueKind.String && n0.GetString()!.Length > 0
            ? n0.GetString()! : templatePath[(templatePath.LastIndexOf('/') + 1)..];
        // For a scene Level9, an unnamed instance of "Props/Crate" is "Level9 › Crate" at top
        // level and "Level9 › Platform 2/Crate" under Platform 2. A template whose own root is an
        // instance goes by the document name alone.
        string objectPath;
        if (parent < 0) objectPath = isTemplate ? documentName : $"{documentName} › {named}";
        else
        {
            var above = ObjectPathOf(parent);
            objectPath = above == documentName ? $"{above} › {named}" : $"{above}/{named}";
        }
        var site = values.Site(at) with { ObjectPath = objectPath };
        var template = templates.TemplateForInstance(templatePath, site, ProblemsList);
        // Without the template there is no node to hang anything on, so the instance's overrides
        // and children are left uncompiled as well.
        if (template == null) return;

        var plan = template.Plan;
        // The template's node k becomes node offset + k here. With 5 nodes present, template
        // parents -1, 0, 1 become the instance's parent, 5 and 6, at indices 5, 6 and 7; the
        // template's root is its node 0, so offset is also the instance's root.
        int offset = nodes.Count;
        foreach (var n in plan.Nodes)
        {
            int index = NewNode(n.Parent < 0 ? parent : n.Parent + offset);
            var node = nodes[index];
            node.Name = n.Name; node.Tag = n.Tag; node.Active = n.Active;
            node.Position = n.Position; node.Rotation = n.Rotation; node.Scale = n.Scale;
            node.Components.AddRange(n.Components);
            node.Source = n.Source;
        }
        // The instance's root is written here; the objects below it, in the template.
        nodes[offset].Source = OwnSource(path);
        values.ObjectNode = offset;
        // Queued before the override and the children, so the template's own values are set first
        // and the instance's overrides replace them.
        work.Add(new SpliceWork(plan.Assignments, offset));
        // Reads over the values copied from the template: a key that is absent or invalid leaves
        // the template's value standing.
        ReadHeader(o, nodes[offset], path);
        // Put off until Finish, so an override path can also reach children that this instance
        // adds, and a child sharing a name with one from the template makes that path ambiguous.
        if (o.TryGetProperty("override", out var ov)) work.Add(new OverrideWork(offset, ov, JsonPathText.Key(path, "override")));
        AddChildren(o, offset, path);
    }

    void AddChildren(JsonElement o, int index, string path)
    {
        if (!o.TryGetProperty("children", out var children)) return;
        var at = JsonPathText.Key(path, "children");
        if (children.ValueKind != JsonValueKind.Array) { values.Problem(at, $"expected an array of objects, got {ValueCompiler.KindOf(children)}"); return; }
        int i = 0;
        foreach (var c in children.EnumerateArray()) AddObject(c, index, JsonPathText.Index(at, i++));
    }

    /// <summary>
    /// Appends a node and links it under its parent, which must already be in the list; children
    /// therefore keep document order, with a template's own before those an instance adds.
    /// </summary>
    int NewNode(int parent)
    {
        int index = nodes.Count;
        nodes.Add(new Node { Parent = parent });
        if (parent < 0) topLevel.Add(index);
        else nodes[parent].Children.Add(index);
        return index;
    }

    void ReadHeader(JsonElement o, Node node, string path)
    {
        // The name first, so that problems of the other keys name the object.
        if (o.TryGetProperty("name", out var named) && named.ValueKind == JsonValueKind.String && named.GetString()!.Length > 0)
            node.Name = named.GetString()!;
        // Unknown keys fall through the switch because CheckKeys reports them. A repeated key is
        // read each time, the last valid value staying.
        foreach (var p in o.EnumerateObject())
        {
            var at = JsonPathText.Key(path, p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    if (v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0) node.Name = v.GetString()!;
                    else values.Problem(at, $"expected a non-empty name, got {ValueCompiler.KindOf(v)}");
                    break;
                case "tag":
                    if (v.ValueKind == JsonValueKind.String) node.Tag = v.GetString()!;
                    else values.Problem(at, $"expected a tag string, got {ValueCompiler.KindOf(v)}");
                    break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = v.GetBoolean();
                    else values.Problem(at, $"expected true or false, got {ValueCompiler.KindOf(v)}");
                    break;
                case "position":
                    if (values.ReadFloats(v, 3, 3, at, null, "a position [x, y, z]") is { } pos) node.Position = new Vec3(pos[0], pos[1], pos[2]);
                    break;
                case "rotation":
                    if (values.ReadFloats(v, 3, 3, at, null, "Euler degrees [x, y, z]") is { } rot) node.Rotation = Rotations.FromEuler(rot[0], rot[1], rot[2]);
                    break;
                case "scale":
                    if (v.ValueKind == JsonValueKind.Number)
                    {
                        if (values.ReadNumber(v, at, null, out var s1)) node.Scale = new Vec3((float)s1);
                    }
                    else if (values.ReadFloats(v, 3, 3, at, null, "a scale [x, y, z] or one number") is { } s) node.Scale = new Vec3(s[0], s[1], s[2]);
                    break;
            }
        }
    }

    void AddComponent(JsonElement c, int node, string path)
    {
        if (c.ValueKind != JsonValueKind.Object) { values.Problem(path, $"expected a component object, got {ValueCompiler.KindOf(c)}"); return; }
        if (!c.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
        {
            values.Problem(JsonPathText.Key(path, "type"), "a component needs a \"type\" naming its class");
            return;
        }
        var type = types.Find(tn.GetString()!, typeof(Component), out var error);
        if (type == null) { values.Problem(JsonPathText.Key(path, "type"), error!); return; }
        // Looked up now so that a missing constructor is a problem of the file; the delegate is
        // kept in the plan and called for each build.
        var create = TypeFactory.For(type);
        if (create == null) { values.Problem(JsonPathText.Key(path, "type"), $"{type.Name} has no parameterless constructor"); return; }
        bool enabled = true;
        if (c.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) enabled = en.GetBoolean();
            else values.Problem(JsonPathText.Key(path, "enabled"), $"expected true or false, got {ValueCompiler.KindOf(en)}");
        }
        var list = nodes[node].Components;
        list.Add(new ComponentPlan(type, create, enabled, values.File, path, values.Lines.LineOf(path)));
        // The index is taken after the add, so it stays right when an earlier component of the
        // object was rejected. The fields wait because they may refer to objects further down the
        // document.
        work.Add(new FieldsWork(node, list.Count - 1, type, c, path));
    }

    /// <summary>
    /// Names are compared case-sensitively. A second use of an unknown key is reported as a repeat,
    /// not as unknown again.
    /// </summary>
    void CheckKeys(JsonElement o, HashSet<string> allowed, string path, string what)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in o.EnumerateObject())
        {
            var at = JsonPathText.Key(path, p.Name);
            if (!seen.Add(p.Name)) values.Problem(at, $"'{p.Name}' is given twice");
            else if (!allowed.Contains(p.Name))
                values.Problem(at, $"unknown key '{p.Name}' on {what} (expected {string.Join(", ", allowed)})");
        }
    }

    // ---- Values ----

    DocumentPlan Finish()
    {
        var assignments = new List<Assignment>();
        foreach (var w in work)
        {
            switch (w)
            {
                case FieldsWork f:
                    values.ObjectNode = f.Node;
                    // "type" and "enabled" were consumed by AddComponent and are no fields. Each
                    // assignment carries the component's path and line, so a setter that throws
                    // during a build is reported at the component.
                    foreach (var m in values.CompileMembers(f.Json, f.Type, f.Path, static k => k is "type" or "enabled"))
                        assignments.Add(new Assignment(f.Node, f.Component, m.Setter, m.Value, 0, values.File, f.Path, values.Lines.LineOf(f.Path)));
                    break;
                case SpliceWork s:
                    // Both numbers shift, so nesting adds up: an assignment to node 1 with base 0,
                    // spliced at 2 and then at 5, ends at node 8 with base 7. A value that refers
                    // to node 1 of its own template then finds 1 + 7 = 8. The compiled values
                    // themselves are reused.
                    foreach (var a in s.Assignments)
                        assignments.Add(a with { Node = a.Node + s.Offset, NodeBase = a.NodeBase + s.Offset });
                    break;
                case OverrideWork o:
                    values.ObjectNode = o.Root;
                    CompileOverrides(o, assignments);
                    break;
            }
        }
        values.ObjectNode = -1;
        var plans = new NodePlan[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            plans[i] = new NodePlan(n.Parent, n.Name, n.Tag, n.Active, n.Position, n.Rotation, n.Scale, n.Components.ToArray(), n.Source);
        }
        // Nodes below an instance's root share the template's ContentSource, whose Plan was set
        // when that template was compiled; the null test below leaves those pointing at the
        // template.
        var plan = new DocumentPlan(plans, assignments.ToArray(), documentName, isTemplate);
        // The objects written in this file learn the plan that names them.
        for (int i = 0; i < plans.Length; i++)
            if (plans[i].Source.Plan == null) (plans[i].Source.Plan, plans[i].Source.Node) = (plan, i);
        return plan;
    }

    void CompileOverrides(OverrideWork o, List<Assignment> into)
    {
        if (o.Json.ValueKind != JsonValueKind.Object)
        {
            values.Problem(o.Path, $"expected an object of \"Component\" or \"Child/Path:Component\" keys, got {ValueCompiler.KindOf(o.Json)}");
            return;
        }
        foreach (var p in o.Json.EnumerateObject())
        {
            var at = JsonPathText.Key(o.Path, p.Name);
            // "Arm/Hand:Light" splits into the path "Arm/Hand" and the type "Light"; plain "Light"
            // means the instance's root. Cutting at the last colon lets object names contain
            // colons.
            int colon = p.Name.LastIndexOf(':');
            var childPath = colon < 0 ? "" : p.Name[..colon];
            var typeName = colon < 0 ? p.Name : p.Name[(colon + 1)..];
            int node = o.Root;
            if (childPath.Length > 0)
            {
                node = Walk(o.Root, childPath, out var walkError);
                if (node < 0) { values.Problem(at, walkError!); continue; }
            }
            var type = types.Find(typeName, typeof(Component), out var error);
            if (type == null) { values.Problem(at, error!); continue; }
            int comp = FindComponent(node, type);
            if (comp < 0) { values.Problem(at, $"'{nodes[node].Name}' has no {type.Name} to override"); continue; }
            if (p.Value.ValueKind != JsonValueKind.Object) { values.Problem(at, $"expected an object of {type.Name} fields, got {ValueCompiler.KindOf(p.Value)}"); continue; }
            // The key may name a base class, so the fields are compiled against the type of the
            // component found, which lets members of the derived class be set.
            var actual = nodes[node].Components[comp].Type;
            values.ObjectNode = node;
            foreach (var m in values.CompileMembers(p.Value, actual, at))
                into.Add(new Assignment(node, comp, m.Setter, m.Value, 0, values.File, at, values.Lines.LineOf(at)));
            // Back to the instance's root, so that a problem with the next key is not put down to
            // this key's target.
            values.ObjectNode = o.Root;
        }
    }

    ContentProblemList ProblemsList => values.Problems;

    // ---- Object paths ----

    public int ResolveObject(string path, out string? error)
    {
        error = null;
        if (path.Length == 0) { error = "an empty object path names nothing"; return -1; }
        if (isTemplate)
        {
            if (nodes.Count == 0) { error = "the template has no root object"; return -1; }
            if (path == ".") return 0;
            return Walk(0, path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path, out error);
        }
        if (path == "." || path.StartsWith("./", StringComparison.Ordinal))
        {
            error = $"'{path}': '.' is a template's root; in a scene an object path starts with a top-level object's name";
            return -1;
        }
        // "Platform 2/Encounter/Jump" picks "Platform 2" among the top-level objects and walks
        // "Encounter/Jump" from there; without a slash the top-level object is the answer.
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        int top = Pick(topLevel, first, "the scene", out error);
        if (top < 0 || slash < 0) return top;
        return Walk(top, path[(slash + 1)..], out error);
    }

    /// <summary>Follows child names from <paramref name="from"/>; names along a referenced path must be unique.</summary>
    int Walk(int from, string path, out string? error)
    {
        error = null;
        int at = from;
        // A doubled or trailing slash gives an empty segment, which matches nothing because node
        // names are non-empty.
        foreach (var segment in path.Split('/'))
        {
            at = Pick(nodes[at].Children, segment, $"'{nodes[at].Name}'", out error);
            if (at < 0) { error = $"no object at '{path}': {error}"; return -1; }
        }
        return at;
    }

    /// <summary>
    /// Counts every match instead of stopping at the first, so that duplicates are refused with
    /// their number rather than resolved by order.
    /// </summary>
    int Pick(List<int> candidates, string name, string where, out string? error)
    {
        error = null;
        int found = -1, count = 0;
        foreach (var c in candidates)
            if (nodes[c].Name == name) { if (found < 0) found = c; count++; }
        if (count == 1) return found;
        error = count == 0 ? $"{where} has no object named '{name}'" : $"{where} has {count} objects named '{name}', so the path is ambiguous";
        return -1;
    }

    /// <summary>
    /// The first component, in list order, that is of the type or derives from it; -1 when there is
    /// none. With several of a kind, the later ones cannot be reached this way.
    /// </summary>
    public int FindComponent(int node, Type type)
    {
        var list = nodes[node].Components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsAssignableFrom(list[i].Type)) return i;
        return -1;
    }

    public string NodeName(int node) => nodes[node].Name;

    /// <summary>
    /// Usable while the structure is still growing, since it follows parent links alone and those
    /// are set as each node is added.
    /// </summary>
    public string ObjectPathOf(int node) =>
        DocumentPlan.ObjectPathOf(documentName, isTemplate, node, i => nodes[i].Parent, i => nodes[i].Name);
}
