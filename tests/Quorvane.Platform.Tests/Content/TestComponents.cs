using System.Numerics;
using System.Runtime.CompilerServices;
using Quorvane.Platform.Audio;

namespace Quorvane.Platform.Tests.Content;

public enum Mood { Calm, Angry, InProgress = 5 }

/// <summary>A component with a field of every value kind content can set.</summary>
public sealed class Mover : Component
{
    [Authored] public float speed;
    [Authored] public int hp;
    [Authored] public bool flag;
    [Authored] public string label = "";
    [Authored] public Mood mood;
    [Authored] public Vec3 offset;
    [Authored] public Quat turn = Quat.Identity;
    [Authored] public ColorRGBA tint;
    [Authored] public Vector2 uv;
    [Authored(Min = 0)] public float radius = 1f;
    [Authored] public float[] weights = [];
    [Authored] public List<string> names = new();
    [Authored] public Dictionary<string, int> scores = new();
    [Authored] public int? maybe;
    [Authored(Name = "alias")] public float renamed;
    [Authored] public float Power { get; set; }
    // Shaped like an authored field but not marked: content naming it must be told so.
#pragma warning disable QV0001
    public float secret;
#pragma warning restore QV0001
}

/// <summary>Refers to objects, components and assets.</summary>
public sealed class Linker : Component
{
    [Authored] public SceneObject? target;
    [Authored] public Mover? mover;
    [Authored] public Template? spawn;
    [Authored] public TestSettings? settings;
    [Authored] public AudioClip? clip;
    [Authored] public List<SceneObject> list = new();
}

/// <summary>A settings asset with nested records and a reference to another asset.</summary>
public sealed class TestSettings : Asset
{
    [Authored] public int level;
    [Authored] public TestSettings? next;
    [Authored] public Entry[] entries = [];
    [Authored] public Template[] levels = [];
    [Authored] public Shape[] shapes = [];
    [Authored] public Point[] points = [];

    public struct Point { [Authored] public int x; [Authored] public int y; }

    public sealed class Entry
    {
        [Authored] public Mood type;
        [Authored] public float volume = 0.5f;
        [Authored] public AudioClip? clip;
    }
}

/// <summary>Writes its create and begin hooks to a list kept per engine.</summary>
public sealed class LoadHookRecorder : Component
{
    static readonly ConditionalWeakTable<Engine, List<string>> logs = new();

    [Authored] public Template? spawnOnCreate;

    public static List<string> For(Engine e) => logs.GetOrCreateValue(e);

    protected override void OnCreate()
    {
        For(Engine.Current).Add("create " + Name);
        if (spawnOnCreate != null) Scene.Instantiate(spawnOnCreate);
    }

    protected override void OnBegin() => For(Engine.Current).Add("begin " + Name);
}

/// <summary>A record whose kind content chooses with "type".</summary>
public abstract class Shape { [Authored] public float size; }
public sealed class Circle : Shape { }
public sealed class Box : Shape { [Authored] public Vec3 extents; }
