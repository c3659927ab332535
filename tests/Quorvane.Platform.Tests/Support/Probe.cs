namespace Quorvane.Platform.Tests.Support;

/// <summary>Records which hooks ran, in order, into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string>? journal;
    public Action<Probe>? onCreate, onBegin, onFrame;

    void Note(string hook) => journal?.Add($"{Name}.{hook}");

    protected override void OnCreate() { Note("Create"); onCreate?.Invoke(this); }
    protected override void OnBegin() { Note("Begin"); onBegin?.Invoke(this); }
    protected override void OnFrame() { Note("Frame"); onFrame?.Invoke(this); }
    protected override void OnLateFrame() => Note("Late");
    protected override void OnActivated() => Note("Activated");
    protected override void OnDeactivated() => Note("Deactivated");
    protected override void OnDestroyed() => Note("Destroyed");
}

/// <summary>Counts frames and nothing else.</summary>
public sealed class FrameCounter : Component
{
    public int frames;
    protected override void OnFrame() => frames++;
}

public static class Fixtures
{
    public static SceneObject Probed(string name, List<string> journal, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.AddComponent<Probe>().journal = journal;
        if (parent != null) o.SetParent(parent);
        return o;
    }

    /// <summary>A runner with a code scene named "Test" already loaded.</summary>
    public static Headless.HeadlessRunner Run(Action<List<SceneObject>> build, float frameTime = 0.1f)
    {
        var run = new Headless.HeadlessRunner(frameTime: frameTime);
        run.LoadScene(SceneAsset.FromCode("Test", build));
        return run;
    }
}
