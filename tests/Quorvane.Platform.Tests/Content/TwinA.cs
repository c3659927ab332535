namespace Quorvane.Platform.Tests.Content.A;

/// <summary>Shares its simple name with another test component.</summary>
public sealed class Twin : Component { [Authored] public int a; }
