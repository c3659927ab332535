/*
 * Lets the tween engine animate a material's colour alpha, whole colour or float through one
 * Vector4 form. Material's tween methods pass the material as target and the name as property, so
 * the shared instances hold no state.
 */
using System.Numerics;
using Quorvane.Platform.Tweening;

namespace Quorvane.Platform.Rendering;

/// <summary>The alpha of a material's named colour (the property name says which).</summary>
internal sealed class MaterialColorAlphaAccessor : TweenAccessor
{
    public static readonly MaterialColorAlphaAccessor Instance = new();
    MaterialColorAlphaAccessor() { }
    /// <summary>
    /// Alpha travels in X alone, as in TweenColorAlpha's end value; an unset tint reads 0.
    /// </summary>
    public override Vector4 Read(object target, string? property) => new(((Material)target).GetColor(property ?? Material.TintColorName).A, 0, 0, 0);
    /// <summary>
    /// Keeps red, green and blue: writing 0.5 to an unset tint stores white at alpha 0.5.
    /// </summary>
    public override void Write(object target, string? property, Vector4 value) => ((Material)target).SetColorAlpha(property ?? Material.TintColorName, value.X);
}

/// <summary>A material's whole named colour.</summary>
internal sealed class MaterialColorAccessor : TweenAccessor
{
    public static readonly MaterialColorAccessor Instance = new();
    MaterialColorAccessor() { }
    public override Vector4 Read(object target, string? property) => ((Material)target).GetColor(property ?? Material.BaseColorName).ToVector4();
    /// <summary>
    /// Replaces all four components, alpha included.
    /// </summary>
    public override void Write(object target, string? property, Vector4 value) => ((Material)target).SetColor(property ?? Material.BaseColorName, ColorRGBA.FromVector4(value));
}

/// <summary>A material's named float.</summary>
internal sealed class MaterialFloatAccessor : TweenAccessor
{
    public static readonly MaterialFloatAccessor Instance = new();
    MaterialFloatAccessor() { }
    public override Vector4 Read(object target, string? property) => new(((Material)target).GetFloat(property ?? Material.PulsePowerName), 0, 0, 0);
    /// <summary>
    /// Stored unclamped: 1.2 stays 1.2 here, while Material.PulsePower returns 1.
    /// </summary>
    public override void Write(object target, string? property, Vector4 value) => ((Material)target).SetFloat(property ?? Material.PulsePowerName, value.X);
}
