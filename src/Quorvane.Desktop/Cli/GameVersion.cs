using System.Reflection;

namespace Quorvane.Desktop.Cli;

/// <summary>The game's version, as the build stamped it: "1.0.0", and the commit it was built from when known.</summary>
internal static class GameVersion
{
    static readonly string Informational =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version number alone (what the packages are named with).</summary>
    public static string Number => Informational.Split('+')[0];

    /// <summary>The line <c>quorvane --version</c> prints: "quorvane 1.0.0", with " (commit 1a2b3c4)" after it when the build knew its commit.</summary>
    public static string Line
    {
        get
        {
            int plus = Informational.IndexOf('+');
            if (plus < 0 || plus == Informational.Length - 1) return $"quorvane {Number}";
            var commit = Informational[(plus + 1)..];
            return $"quorvane {Number} (commit {commit[..Math.Min(7, commit.Length)]})";
        }
    }
}
