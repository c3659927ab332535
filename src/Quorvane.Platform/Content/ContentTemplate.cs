namespace Quorvane.Platform.Content;

/// <summary>A template from a content file: its objects compiled once, built afresh by every <see cref="Construct"/>.</summary>
public sealed class ContentTemplate : Template
{
    readonly IContentProblemSink sink;

    internal ContentTemplate(DocumentPlan plan, IContentProblemSink sink)
    {
        Plan = plan;
        this.sink = sink;
    }

    public DocumentPlan Plan { get; }

    public override SceneObject Construct() => Plan.Build(sink)[0];
}

/// <summary>A scene from a content file: its top-level objects, built afresh on every load.</summary>
public sealed class ContentScene : SceneAsset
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
