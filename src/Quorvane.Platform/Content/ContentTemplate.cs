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

    public override void Construct(List<SceneObject> roots)
    {
        var objects = Plan.Build(sink);
        for (int i = 0; i < objects.Length; i++)
            if (Plan.Nodes[i].Parent < 0) roots.Add(objects[i]);
    }
}
