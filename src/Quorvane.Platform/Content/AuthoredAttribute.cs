namespace Quorvane.Platform;

/// <summary>Marks a field that content files may set (components, settings assets, nested records).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AuthoredAttribute : Attribute
{
    /// <summary>The name in content files, when it differs from the code name.</summary>
    public string? Name { get; init; }
}
