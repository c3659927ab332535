namespace Quorvane.Platform;

/// <summary>Marks a field that content files may set (components, settings assets, nested records).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute
{
    /// <summary>The name in content files, when it differs from the code name.</summary>
    public string? Name { get; init; }

    /// <summary>The smallest number content may give (each axis of a vector, each entry of an array); sizes use 0.</summary>
    public double Min { get; init; } = double.NegativeInfinity;

    /// <summary>The largest number content may give.</summary>
    public double Max { get; init; } = double.PositiveInfinity;
}
