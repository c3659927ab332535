using Quorvane.Platform;

/// <summary>Marks the cleave's short-lived striking volume.</summary>
public class Cleave : Component
{
}
