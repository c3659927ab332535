namespace Quorvane.Tools.Packaging;

/// <summary>The three kinds of download, by the system a runtime identifier names.</summary>
public enum PackageKind { Linux, Windows, MacOS }

/// <summary>What a runtime identifier asks of a package: its kind, its file name and the machine code it must hold.</summary>
public sealed record PackageTarget(string Rid, PackageKind Kind, NativeArchitecture Architecture)
{
    public const string Program = "quorvane";

    /// <summary>The runtime identifiers the game is packaged for.</summary>
    public static readonly IReadOnlyList<string> Supported = ["linux-x64", "win-x64", "osx-x64", "osx-arm64"];

    public static PackageTarget? For(string rid)
    {
        var parts = rid.Split('-');
        if (parts.Length != 2) return null;
        PackageKind? kind = parts[0] switch { "linux" => PackageKind.Linux, "win" => PackageKind.Windows, "osx" => PackageKind.MacOS, _ => null };
        NativeArchitecture? arch = parts[1] switch { "x64" => NativeArchitecture.X64, "arm64" => NativeArchitecture.Arm64, _ => null };
        return kind is { } k && arch is { } a ? new PackageTarget(rid, k, a) : null;
    }

    /// <summary>The archive's file name: quorvane-1.0.0-linux-x64.tar.gz, quorvane-1.0.0-win-x64.zip, quorvane-1.0.0-osx-arm64.zip.</summary>
    public string ArchiveName(string version) => $"{Program}-{version}-{Rid}{(Kind == PackageKind.Linux ? ".tar.gz" : ".zip")}";

    /// <summary>The folder everything is in inside the archive (on macOS, the application bundle).</summary>
    public string TopFolder(string version) => Kind == PackageKind.MacOS ? "Quorvane.app" : $"{Program}-{version}-{Rid}";

    /// <summary>Where the program's own files go, inside the top folder.</summary>
    public string ProgramFolder => Kind == PackageKind.MacOS ? "Contents/MacOS" : "";

    /// <summary>Where the content and the fonts go, inside the top folder: beside the program, or the bundle's Resources.</summary>
    public string DataFolder => Kind == PackageKind.MacOS ? "Contents/Resources" : "";

    public string ExecutableName => Kind == PackageKind.Windows ? Program + ".exe" : Program;

    public string RaylibName => Kind switch { PackageKind.Windows => "raylib.dll", PackageKind.MacOS => "libraylib.dylib", _ => "libraylib.so" };

    /// <summary>Whether the program is compiled ahead of time together with the runtime into one native program (the
    /// Linux one, built where it runs), rather than the runtime and the game's assemblies beside a launcher.</summary>
    public bool NativeProgram => Kind == PackageKind.Linux;

    public string RuntimeName => Kind switch { PackageKind.Windows => "coreclr.dll", PackageKind.MacOS => "libcoreclr.dylib", _ => "libcoreclr.so" };
}
