namespace Quorvane.Desktop.Drawing;

/// <summary>Drawing cannot go on: a shader that does not build, a missing graphics feature.</summary>
internal sealed class DrawingException(string message) : Exception(message);
