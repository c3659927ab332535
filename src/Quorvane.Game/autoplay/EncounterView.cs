using Quorvane.Platform;
using Quorvane.Platform.Physics;

namespace Quorvane.Autoplay;

/// <summary>One encounter as the bot sees it: its enemies, its wake-up volume and its jump volume.</summary>
internal sealed class EncounterView
{
    public EncounterView(Encounter encounter)
    {
        Encounter = encounter;
        encounter.Object.GetComponentsInChildren(Enemies);
        var jump = encounter.Object.GetComponentInChildren<JumpTrigger>();
        if (jump != null && jump.Object.GetComponent<BoxCollider>() is { } box) JumpVolume = new Volume(box);
        Jump = jump;
    }

    public Encounter Encounter { get; }
    /// <summary>Every enemy of the encounter as the level was loaded; the dead stay listed and are skipped.</summary>
    public List<Enemy> Enemies { get; } = new();
    public JumpTrigger? Jump { get; }
    /// <summary>The jump's volume, when it has a box.</summary>
    public Volume? JumpVolume { get; }

    /// <summary>Its enemies have been woken (the hero entered its wake-up volume).</summary>
    public bool IsAwake => Encounter.trigger is { isTriggered: true };

    /// <summary>Cleared: the jump (if any) is open.</summary>
    public bool IsCleared => Encounter.IsLive && Encounter.IsEnemiesDead;
}

/// <summary>A trigger box in the world: its centre and whether a point lies inside it.</summary>
internal sealed class Volume(BoxCollider box)
{
    public BoxCollider Box { get; } = box;

    public Vec3 Center => Box.Object.TransformPoint(Box.center);

    /// <summary>Whether the point lies in the box grown by <paramref name="margin"/> metres on each side.</summary>
    public bool Contains(Vec3 world, float margin = 0)
    {
        var local = Box.Object.InverseTransformPoint(world) - Box.center;
        var scale = Box.Object.LossyScale;
        var half = Box.size * 0.5f;
        return MathF.Abs(local.X * scale.X) <= MathF.Abs(half.X * scale.X) + margin
            && MathF.Abs(local.Y * scale.Y) <= MathF.Abs(half.Y * scale.Y) + margin
            && MathF.Abs(local.Z * scale.Z) <= MathF.Abs(half.Z * scale.Z) + margin;
    }
}
