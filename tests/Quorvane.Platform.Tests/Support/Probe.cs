/*
 * Gives engine tests components that make hook calls visible, and short ways to build objects and
 * scenes with them. Probes given the same journal list write into one sequence, so order across
 * objects can be compared.
 */
using Quorvane.Platform.Headless;

namespace Quorvane.Platform.Tests.Support;

/// <summary>Records which hooks ran, in order, into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// While this is null nothing is noted, but the callbacks still run.
    /// </summary>
    public List<string>? Journal;
    public Action<Probe>? WhenCreated, WhenBegun, WhenFrame, WhenDestroyed;

    void Note(string hook) => Journal?.Add($"{Name}.{hook}");

    /// <summary>
    /// The note goes in before the callback, so entries caused by the callback follow the hook that
    /// caused them.
    /// </summary>
    protected override void OnCreate() { Note("Create"); WhenCreated?.Invoke(this); }
    protected override void OnBegin() { Note("Begin"); WhenBegun?.Invoke(this); }
    protected override void OnFrame() { Note("Frame"); WhenFrame?.Invoke(this); }
    protected override void OnLateFrame() => Note("Late");
    protected override void OnActivated() => Note("Activated");
    protected override void OnDeactivated() => Note("Deactivated");
    protected override void OnDestroyed() { Note("Destroyed"); WhenDestroyed?.Invoke(this); }
}

/// <summary>Counts frames and nothing else.</summary>
public sealed class FrameCounter : Component
{
    public int Frames;
    protected override void OnFrame() => Frames++;
}

public static class Fixtures
{
    public static SceneObject Probed(string name, List<string> journal, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        // The journal is set once AddComponent has returned, so a hook run inside that call would
        // leave no note.
        o.AddComponent<Probe>().Journal = journal;
        if (parent != null) o.SetParent(parent);
        return o;
    }

    /// <summary>A runner with a code scene named "Test" already loaded.</summary>
    public static HeadlessRunner Run(Action<List<SceneObject>> build, float frameTime = 0.1f)
    {
        // The caller owns the returned runner and has to dispose it.
        var run = new HeadlessRunner(frameTime: frameTime);
        run.LoadScene(SceneAsset.FromCode("Test", build));
        return run;
    }
}
