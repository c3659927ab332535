namespace Quorvane.Desktop.Cli;

/// <summary>The command line could not be understood; the message is one line for the user.</summary>
internal sealed class UsageException(string message) : Exception(message);
