namespace Quorvane.Platform.Content;

/// <summary>A template from a content file: its objects compiled once, built afresh by every <see cref="Construct"/>.</summary>
internal sealed class ContentTemplate : Template
{
    readonly IContentProblemSink sink;

    internal ContentTemplate(DocumentPlan plan, IContentProblemSink sink)
    {
        Plan = plan;
        this.sink = sink;
    }

    public DocumentPlan Plan { get; }

    /// <summary>Marked <c>"recycle": true</c>: the scene keeps destroyed instances and hands them out again
    /// (see <see cref="SceneGraph.Instantiate(Template, SceneObject?)"/>).</summary>
    public bool Recycles { get; internal set; }

    public override SceneObject Construct() => Plan.Build(sink)[0];

    /// <summary>A fresh, detached build for tools that judge or draw content: its objects, each with where it
    /// was written (<see cref="ContentSource"/>), so that what they find is named by file, line and names.</summary>
    public BuiltContent ConstructWithSources() => new(Plan, Plan.Build(sink));

    /// <summary>A new instance with what recycling it later needs, or null when it was built incomplete
    /// (a component failed to be created: such an instance is used once).</summary>
    internal RecycledInstance? ConstructRecyclable(out SceneObject root)
    {
        var made = new object?[Plan.Assignments.Length];
        var objects = Plan.Build(sink, made, out bool complete);
        root = objects[0];
        return complete ? new RecycledInstance(this, objects, made, new ConstructionContext(objects, sink)) : null;
    }

    /// <summary>Makes a parked instance as new.</summary>
    internal void Rebuild(RecycledInstance instance) => Plan.Rebuild(instance.Objects, instance.Made, instance.Context, sink);
}

/// <summary>A scene from a content file: its top-level objects, built afresh on every load.</summary>
internal sealed class ContentScene : SceneAsset
{
    readonly IContentProblemSink sink;

    internal ContentScene(DocumentPlan plan, IContentProblemSink sink)
    {
        Plan = plan;
        this.sink = sink;
    }

    public DocumentPlan Plan { get; }

    /// <summary>A fresh, detached build of every object, each with where it was written.</summary>
    public BuiltContent ConstructWithSources() => new(Plan, Plan.Build(sink));

    public override void Construct(List<SceneObject> roots)
    {
        var objects = Plan.Build(sink);
        for (int i = 0; i < objects.Length; i++)
            if (Plan.Nodes[i].Parent < 0) roots.Add(objects[i]);
    }
}

/// <summary>The objects of one build of a scene or template, by place, and where each was written.</summary>
public sealed class BuiltContent
{
    readonly DocumentPlan plan;
    readonly SceneObject[] objects;
    Dictionary<SceneObject, int>? index;

    internal BuiltContent(DocumentPlan plan, SceneObject[] objects)
    {
        this.plan = plan;
        this.objects = objects;
    }

    /// <summary>Every object built, parents before their children.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The top-level objects (a template's one root).</summary>
    public IEnumerable<SceneObject> Roots
    {
        get
        {
            for (int i = 0; i < objects.Length; i++)
                if (plan.Nodes[i].Parent < 0) yield return objects[i];
        }
    }

    /// <summary>Where an object of this build was written (for one a template brought in, in the template's
    /// file); null for one that is not of this build.</summary>
    public ContentSource? SourceOf(SceneObject o) => IndexOf(o) is int i and >= 0 ? plan.Nodes[i].Source : null;

    /// <summary>A problem of an object of this build, as this document shows it: at the entry in this document's
    /// file that brings the object in (its own, or the template instance it came with), named by its path in
    /// this document ("Level2 › Platform 2/Log 1/Log"). Null for an object not of this build.</summary>
    public ContentProblem? Problem(SceneObject o, string message, ContentSeverity severity = ContentSeverity.Error)
    {
        int i = IndexOf(o);
        if (i < 0) return null;
        int at = i;
        while (plan.Nodes[at].Source.Plan != plan && plan.Nodes[at].Parent >= 0) at = plan.Nodes[at].Parent;
        var entry = plan.Nodes[at].Source;
        return new ContentProblem(entry.File, entry.JsonPath, message) { Line = entry.Line, ObjectPath = plan.ObjectPathOf(i), Severity = severity };
    }

    int IndexOf(SceneObject o)
    {
        index ??= Enumerable.Range(0, objects.Length).ToDictionary(i => objects[i], i => i, ReferenceEqualityComparer.Instance as IEqualityComparer<SceneObject>);
        return index.TryGetValue(o, out var i) ? i : -1;
    }
}
