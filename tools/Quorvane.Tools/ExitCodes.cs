namespace Quorvane.Tools;

/// <summary>The tool's exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The work ran and found a problem (an out-of-date file) or could not write.</summary>
    public const int Failed = 1;
    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
}
