using Quorvane.Platform.Headless;
using Quorvane.Platform.Navigation;
using Quorvane.Platform.Physics;

namespace Quorvane.Platform.Tests.Navigation;

/// <summary>Levels of box platforms with walkable tops, and agents on them.</summary>
public sealed class NavScene : IDisposable
{
    public readonly HeadlessRunner Run;
    public Engine Engine => Run.Engine;

    public NavScene(float frameTime = 1f / 60f)
    {
        Run = new HeadlessRunner(frameTime: frameTime);
        Engine.MakeCurrent();
    }

    /// <summary>A 1 m thick platform whose top spans [x0, x1] × [z0, z1] at height <paramref name="top"/>.</summary>
    public SceneObject Platform(float x0, float z0, float x1, float z1, float top = 0, string name = "Platform")
    {
        var o = new SceneObject(name);
        o.LocalPosition = new Vec3((x0 + x1) / 2, top - 0.5f, (z0 + z1) / 2);
        o.AddComponent<BoxCollider>().size = new Vec3(x1 - x0, 1, z1 - z0);
        o.AddComponent<WalkableSurface>();
        Engine.Scene.Register(o);
        return o;
    }

    /// <summary>An enemy-like object: a kinematic body moved by its agent.</summary>
    public NavMeshAgent Agent(Vec3 at, float speed = 3.5f, float radius = 0.5f, string name = "Agent")
    {
        var o = new SceneObject(name);
        o.LocalPosition = at;
        o.AddComponent<BoxCollider>().size = new Vec3(0.8f, 2, 0.8f);
        o.GetComponent<BoxCollider>()!.center = new Vec3(0, 1, 0);
        o.AddComponent<RigidBody>().isKinematic = true;
        var agent = o.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.radius = radius;
        agent.acceleration = 20;
        agent.angularSpeed = 360;
        Engine.Scene.Register(o);
        return agent;
    }

    /// <summary>A hero-like object: a dynamic, upright body steered by velocity, with an agent that is never
    /// given a destination.</summary>
    public SceneObject Hero(Vec3 at)
    {
        var o = new SceneObject("Hero");
        o.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vec3(0.6f, 2, 0.6f);
        box.center = new Vec3(0, 1, 0);
        var rb = o.AddComponent<RigidBody>();
        rb.freezeRotation = true;
        o.AddComponent<NavMeshAgent>().radius = 0.4f;
        Engine.Scene.Register(o);
        return o;
    }

    public void Frames(int n) => Run.Run(n);

    public void Dispose() => Run.Dispose();

    public static float PathLength(IReadOnlyList<Vec3> corners)
    {
        float sum = 0;
        for (int i = 1; i < corners.Count; i++) sum += Vec3.Distance(corners[i - 1], corners[i]);
        return sum;
    }
}
