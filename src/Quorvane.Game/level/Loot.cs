using Quorvane.Platform;
using Quorvane.Platform.Tweening;

/// <summary>Drops one loot piece, chosen at random from its list, in an arc around its own position.</summary>
public class Loot : Component
{
    [Authored] public List<Template> lootList = new();
    /// <summary>Height of the piece's arc above its straight path, in metres.</summary>
    [Authored] public float arcHeight;
    /// <summary>Seconds the piece's flight takes.</summary>
    [Authored] public float dropSpeed;
    /// <summary>Horizontal scatter radius, in metres.</summary>
    [Authored] public float dropRadius;
    /// <summary>The piece it dropped.</summary>
    internal SceneObject? loot;

    protected override void OnBegin()
    {
        int index = Rng.Range(0, lootList.Count);
        loot = Scatter(lootList[index], Object.Position, arcHeight, dropSpeed, dropRadius);
    }

    /// <summary>Spawns <paramref name="template"/> at <paramref name="from"/> and throws it in one hop to a
    /// point up to <paramref name="dropRadius"/> away on each horizontal axis, at the same height.</summary>
    public static SceneObject Scatter(Template template, Vec3 from, float arcHeight, float dropSpeed, float dropRadius)
    {
        var piece = Scene.Instantiate(template, from, Quat.Identity);
        var a = Rng.InsideUnitSphere;
        var b = Rng.InsideUnitSphere;
        var landing = new Vec3(from.X + a.X * dropRadius, from.Y, from.Z + b.Z * dropRadius);
        Tweens.Jump(piece, landing, arcHeight, 1, dropSpeed);
        return piece;
    }
}
