namespace Quorvane.Platform;

/// <summary>Thrown by hooks that must stop the program rather than be logged (tests use it).</summary>
internal class EngineFatalException(string message) : Exception(message);
