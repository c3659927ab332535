using System.Numerics;
using Quorvane.Platform.Tweening;

namespace Quorvane.Platform.Rendering;

/// <summary>
/// A surface the lit shader draws: a base colour plus named colours and floats. The shader reads
/// "_TintColor" (its alpha blends its colour over the lit surface: hit flashes), "_PulsePower" (0..1, an
/// emissive glow in "_EmissionColor", or in a light version of the base colour when that is not set).
/// "_Color" names the base colour. A mesh renderer draws its own copy of the material it is given.
/// </summary>
public sealed class Material : Asset
{
    public const string BaseColorName = "_Color";
    public const string TintColorName = "_TintColor";
    public const string EmissionColorName = "_EmissionColor";
    public const string PulsePowerName = "_PulsePower";

    /// <summary>The base colour; an alpha below 1 draws the surface see-through.</summary>
    [Authored] public ColorRGBA color = ColorRGBA.White;
    [Authored] public Dictionary<string, ColorRGBA> colors = new(StringComparer.Ordinal);
    [Authored] public Dictionary<string, float> floats = new(StringComparer.Ordinal);

    /// <summary>The material this one was copied from, or null for an original.</summary>
    public Material? Source { get; private set; }

    /// <summary>The renderer that owns this copy; its tweens end when that renderer goes.</summary>
    public MeshRenderer? Renderer { get; internal set; }

    public Material() { }

    public Material(ColorRGBA color, string name = "")
    {
        this.color = color;
        AssetPath = name;
    }

    /// <summary>A named colour; "_TintColor" defaults to clear white, anything else missing to clear black.</summary>
    public ColorRGBA GetColor(string name)
    {
        if (name == BaseColorName) return color;
        if (colors.TryGetValue(name, out var c)) return c;
        return name == TintColorName ? new ColorRGBA(1, 1, 1, 0) : ColorRGBA.Clear;
    }

    public void SetColor(string name, ColorRGBA value)
    {
        if (name == BaseColorName) color = value;
        else colors[name] = value;
    }

    public bool HasColor(string name) => name == BaseColorName || colors.ContainsKey(name);

    /// <summary>Sets only the alpha of a named colour, keeping its red, green and blue.</summary>
    public void SetColorAlpha(string name, float alpha) => SetColor(name, GetColor(name).WithAlpha(alpha));

    /// <summary>A named float; 0 when it is not set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value) => floats[name] = value;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    /// <summary>The tint colour, its alpha the share it takes of the drawn colour.</summary>
    public ColorRGBA TintColor => GetColor(TintColorName);

    /// <summary>The glow strength, clamped to 0..1 for drawing.</summary>
    public float PulsePower => Math.Clamp(GetFloat(PulsePowerName), 0f, 1f);

    /// <summary>The colour the surface glows in at full pulse.</summary>
    public ColorRGBA EmissionColor =>
        colors.TryGetValue(EmissionColorName, out var c) ? c : ColorRGBA.Lerp(color, ColorRGBA.White, 0.45f).WithAlpha(1);

    /// <summary>A copy with its own colours and floats (its source is this material, or this one's source).</summary>
    public Material Clone()
    {
        var m = new Material
        {
            AssetPath = AssetPath,
            color = color,
            colors = new Dictionary<string, ColorRGBA>(colors, StringComparer.Ordinal),
            floats = new Dictionary<string, float>(floats, StringComparer.Ordinal),
            Source = Source ?? this,
        };
        return m;
    }

    /// <summary>Takes back a copy's colours and floats from <paramref name="source"/> (a reused renderer's copy).</summary>
    internal void CopyFrom(Material source)
    {
        color = source.color;
        colors.Clear();
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        floats.Clear();
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
    }

    // ---- Tweens (no allocation per start) ----

    /// <summary>A tween of the alpha of a named colour ("_TintColor" for a hit flash). It ends with the
    /// owning renderer unless another <paramref name="owner"/> is given.</summary>
    public Tween TweenColorAlpha(string name, float end, float duration, object? owner = null) =>
        Tweens.Start(MaterialColorAlphaAccessor.Instance, this, name, new Vector4(end, 0, 0, 0), duration, owner ?? Renderer);

    /// <summary>A tween of a whole named colour.</summary>
    public Tween TweenColor(string name, ColorRGBA end, float duration, object? owner = null) =>
        Tweens.Start(MaterialColorAccessor.Instance, this, name, end.ToVector4(), duration, owner ?? Renderer);

    /// <summary>A tween of a named float ("_PulsePower" for the glow).</summary>
    public Tween TweenFloat(string name, float end, float duration, object? owner = null) =>
        Tweens.Start(MaterialFloatAccessor.Instance, this, name, new Vector4(end, 0, 0, 0), duration, owner ?? Renderer);
}
