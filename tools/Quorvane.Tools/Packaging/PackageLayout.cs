using System.Text;

namespace Quorvane.Tools.Packaging;

/// <summary>One file of a package: its path inside the archive, its bytes (or the file they are read from) and its Unix mode.</summary>
public sealed record PackageEntry(string Path, UnixFileMode Mode, string? SourceFile = null, byte[]? Bytes = null)
{
    public const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    public const UnixFileMode Executable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    public Stream Open() => Bytes != null ? new MemoryStream(Bytes, writable: false) : File.OpenRead(SourceFile!);
}

/// <summary>
/// How a published folder (dotnet publish -r RID) is laid out in the archive a player downloads. Linux: one
/// folder with the program, its content and fonts, a desktop entry, the icon and a script that adds the game
/// to the desktop's menu. Windows: one folder with the program. macOS: an application bundle, the program in
/// Contents/MacOS and the content, fonts and icon in Contents/Resources.
/// </summary>
public static class PackageLayout
{
    public const string ContentFolder = "content";
    public const string FontsFolder = "fonts";
    public const string IconPng = "content/Icons/quorvane.png";
    public const string IconIcns = "content/Icons/quorvane.icns";

    public static IReadOnlyList<PackageEntry> Of(string publishFolder, PackageTarget target, string version)
    {
        var top = target.TopFolder(version);
        string Join(params string[] parts) => string.Join('/', parts.Where(p => p.Length > 0));
        var entries = new List<PackageEntry>();
        foreach (var file in Directory.EnumerateFiles(publishFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(publishFolder, file).Replace('\\', '/');
            // The native program's debugging symbols (larger than the program) are no use to a player, nor are the
            // assemblies' symbols once it holds their code.
            if (relative.EndsWith(".dbg", StringComparison.Ordinal) || (target.NativeProgram && relative.EndsWith(".pdb", StringComparison.Ordinal))) continue;
            bool data = relative.StartsWith(ContentFolder + "/", StringComparison.Ordinal) || relative.StartsWith(FontsFolder + "/", StringComparison.Ordinal);
            var at = Join(top, data ? target.DataFolder : target.ProgramFolder, relative);
            entries.Add(new PackageEntry(at, ModeOf(file, relative, target), SourceFile: file));
        }
        switch (target.Kind)
        {
            case PackageKind.Linux:
                entries.Add(new PackageEntry(Join(top, "quorvane.desktop"), PackageEntry.Plain, Bytes: Utf8(DesktopEntry(version))));
                entries.Add(new PackageEntry(Join(top, "quorvane.png"), PackageEntry.Plain, SourceFile: Path.Combine(publishFolder, IconPng)));
                entries.Add(new PackageEntry(Join(top, "install-desktop-entry.sh"), PackageEntry.Executable, Bytes: Utf8(InstallScript)));
                break;
            case PackageKind.MacOS:
                entries.Add(new PackageEntry(Join(top, "Contents/Info.plist"), PackageEntry.Plain, Bytes: Utf8(InfoPlist(version))));
                entries.Add(new PackageEntry(Join(top, "Contents/Resources/quorvane.icns"), PackageEntry.Plain, SourceFile: Path.Combine(publishFolder, IconIcns)));
                break;
        }
        return entries;
    }

    /// <summary>The program and the runtime's own tools run; everything else is read.</summary>
    static UnixFileMode ModeOf(string file, string relative, PackageTarget target)
    {
        if (target.Kind == PackageKind.Windows) return PackageEntry.Plain;
        if (relative is PackageTarget.Program or "createdump") return PackageEntry.Executable;
        if (!OperatingSystem.IsWindows() && File.GetUnixFileMode(file).HasFlag(UnixFileMode.UserExecute)) return PackageEntry.Executable;
        return PackageEntry.Plain;
    }

    static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text.ReplaceLineEndings("\n"));

    /// <summary>The desktop entry: the menus find the program and the icon by name once the install script
    /// has put them in place; before that, it documents what the game is.</summary>
    public static string DesktopEntry(string version) => $"""
        [Desktop Entry]
        Type=Application
        Version=1.4
        Name=Quorvane
        GenericName=Action game
        Comment=Cross a chain of platforms, clear each one's enemies and break the last one's chest
        Exec=quorvane
        TryExec=quorvane
        Icon=quorvane
        Terminal=false
        Categories=Game;ActionGame;
        Keywords=game;action;
        StartupWMClass=Quorvane
        X-Quorvane-Version={version}

        """;

    /// <summary>Adds the game to the desktop's menu for this player: a copy of the desktop entry that names the
    /// program where it was unpacked, and the icon in the player's icon theme. Run it again after moving the folder.</summary>
    public const string InstallScript = """
        #!/bin/sh
        # Adds Quorvane to your desktop's menu (for you only): run it from wherever you unpacked the game.
        set -eu
        here=$(cd "$(dirname "$0")" && pwd)
        data=${XDG_DATA_HOME:-$HOME/.local/share}
        case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
        mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
        cp "$here/quorvane.png" "$data/icons/hicolor/256x256/apps/quorvane.png"
        sed -e "s|^Exec=.*|Exec=\"$here/quorvane\"|" -e "s|^TryExec=.*|TryExec=$here/quorvane|" \
          "$here/quorvane.desktop" > "$data/applications/quorvane.desktop"
        command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
        echo "Quorvane is in your menu now ($data/applications/quorvane.desktop)."

        """;

    public static string InfoPlist(string version) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>
            <key>CFBundleDevelopmentRegion</key><string>en</string>
            <key>CFBundleDisplayName</key><string>Quorvane</string>
            <key>CFBundleExecutable</key><string>quorvane</string>
            <key>CFBundleIconFile</key><string>quorvane.icns</string>
            <key>CFBundleIdentifier</key><string>org.quorvane.Quorvane</string>
            <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
            <key>CFBundleName</key><string>Quorvane</string>
            <key>CFBundlePackageType</key><string>APPL</string>
            <key>CFBundleShortVersionString</key><string>{version}</string>
            <key>CFBundleVersion</key><string>{version}</string>
            <key>LSApplicationCategoryType</key><string>public.app-category.action-games</string>
            <key>LSMinimumSystemVersion</key><string>12.0</string>
            <key>NSHighResolutionCapable</key><true/>
        </dict>
        </plist>

        """;
}
