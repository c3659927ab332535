namespace Quorvane.Desktop.Session;

/// <summary>The game cannot start: no content, an unusable data folder, no display. One line for the user.</summary>
internal sealed class StartupException(string message) : Exception(message);
