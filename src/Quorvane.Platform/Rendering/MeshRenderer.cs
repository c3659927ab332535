using System.Numerics;

namespace Quorvane.Platform.Rendering;

/// <summary>
/// Draws a primitive shape on its object: <see cref="size"/> is the extent of the box the shape fills
/// (a sphere of size 1 has radius 0.5), centred on <see cref="center"/> in the object's local space.
/// The renderer draws its own copy of its material, so changing that copy changes only this renderer;
/// assigning a material (through <see cref="Material"/> or the authored field) puts a fresh copy on.
/// </summary>
[Recyclable]
public sealed class MeshRenderer : Component
{
    [Authored] public PrimitiveShape primitive = PrimitiveShape.Box;
    [Authored] public Vec3 size = Vec3.One;
    [Authored] public Vec3 center;
    /// <summary>The material as authored (shared between renderers).</summary>
    [Authored] public Material? material;
    [Authored] public bool castShadows = true;

    Material? own;
    Material? ownSource;

    /// <summary>This renderer's own copy of its material. Setting it puts a copy of the given material on.</summary>
    public Material Material
    {
        get
        {
            if (own == null || ownSource != material) MakeOwnCopy();
            return own!;
        }
        set
        {
            material = value;
            MakeOwnCopy();
        }
    }

    /// <summary>The material the renderer draws with now, without making a copy of it: its own copy once it
    /// has one (for the material given), else the material given (null when none is, which draws in a
    /// default grey).</summary>
    public Material? DrawnMaterial => own != null && ownSource == material ? own : material;

    /// <summary>The material as given, before this renderer copied it.</summary>
    public Material? SharedMaterial
    {
        get => material;
        set => material = value;
    }

    void MakeOwnCopy()
    {
        ownSource = material;
        own = material?.Clone() ?? new Material(new ColorRGBA(0.8f, 0.8f, 0.8f), "Default");
        own.Renderer = this;
    }

    /// <summary>The unit shape's placement in the world: scaled to <see cref="size"/>, moved to
    /// <see cref="center"/>, then placed by the object (row-vector convention, as System.Numerics).</summary>
    public Matrix4x4 ShapeToWorld => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * Object.LocalToWorld;

    /// <summary>A change of the drawn shape in world space (a squash of a struck body) that only the picture
    /// sees, applied after <see cref="ShapeToWorld"/>: colliders, placements and everything the game reads
    /// leave it out. Identity unless presentation sets it.</summary>
    public Matrix4x4 DrawTransform { get; set; } = Matrix4x4.Identity;

    internal override void EngineAttached() => Object.Engine!.Rendering.Add(this);

    internal override void EngineRemoved() => Object.Engine!.Rendering.Remove(this);

    // A reused renderer draws its authored material again, not the copy its last life changed: the copy
    // takes back its source's values (a material given in the old life is dropped when the field is set again).
    internal override void EngineRecycled()
    {
        DrawTransform = Matrix4x4.Identity;
        if (own != null && ownSource != null) own.CopyFrom(ownSource);
        else own = ownSource = null;
    }
}
