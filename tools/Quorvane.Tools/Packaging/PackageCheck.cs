/*
 * Compares the list of files read from an archive with what its target platform needs and returns
 * one message per problem. Problems builds expected paths with In, looks them up through Need, and
 * sends machine code through NeedNative, which also examines the file's first bytes. A failed
 * check does not stop the later ones, so one run reports missing files together; an empty list
 * means the package passed.
 */
namespace Quorvane.Tools.Packaging;

/// <summary>
/// What every package must hold to run where it is unpacked: the program (runnable, machine code for its system
/// and processor), the runtime (compiled into the Linux program, beside the others'), raylib's native library for that platform, the content (the first scene, the
/// level list, the sounds, the icons) and the interface font with its licence; the Linux package its desktop
/// entry and icon, the macOS bundle its Info.plist and icon.
/// </summary>
public static class PackageCheck
{
    /// <summary>
    /// The version must be the one the package was made with, as it is part of the top folder's
    /// name on Linux and Windows.
    /// </summary>
    public static IReadOnlyList<string> Problems(IReadOnlyList<PackageArchive.ArchivedFile> files, PackageTarget target, string version)
    {
        var problems = new List<string>();
        // A zip or tar can hold the same path twice; grouping keeps the first, where a plain
        // ToDictionary would throw.
        var byPath = files.GroupBy(f => f.Path).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        string top = target.TopFolder(version);
        // Empty parts are dropped so no double slash appears: on Windows the program is
        // top/quorvane.exe, on macOS Quorvane.app/Contents/MacOS/quorvane.
        string In(string folder, string path) => string.Join('/', new[] { top, folder, path }.Where(p => p.Length > 0));

        // Records the missing path itself and returns null, so callers need only skip their
        // further checks.
        PackageArchive.ArchivedFile? Need(string path, string what)
        {
            if (byPath.TryGetValue(path, out var f)) return f;
            problems.Add($"{path} is missing ({what})");
            return null;
        }
        void NeedNative(string path, string what, bool runnable)
        {
            if (Need(path, what) is not { } f) return;
            // Judged from the head alone, so Read must have kept enough bytes to reach the PE
            // header of a Windows file.
            if (!NativeFile.IsFor(f.Head, target)) problems.Add($"{path} is {NativeFile.Describe(f.Head)}, not {target.Kind} {target.Architecture.ToString().ToLowerInvariant()} ({what})");
            // Windows has no execute bit, so the mode matters for the other two systems only.
            if (runnable && target.Kind != PackageKind.Windows && !f.Mode.HasFlag(UnixFileMode.UserExecute)) problems.Add($"{path} cannot be run: it has no execute permission");
        }

        NeedNative(In(target.ProgramFolder, target.ExecutableName), "the program", runnable: true);
        NeedNative(In(target.ProgramFolder, target.RaylibName), "raylib's native library", runnable: false);
        // A native program contains the runtime, so separate runtime and assemblies are demanded
        // only otherwise; in a native package a quorvane.dll is itself a problem.
        if (!target.NativeProgram)
        {
            NeedNative(In(target.ProgramFolder, target.RuntimeName), "the .NET runtime", runnable: false);
            Need(In(target.ProgramFolder, "quorvane.dll"), "the game's code");
            Need(In(target.ProgramFolder, "Quorvane.Game.dll"), "the game's code");
            Need(In(target.ProgramFolder, "Raylib-cs.dll"), "raylib's bindings");
        }
        else if (byPath.ContainsKey(In(target.ProgramFolder, "quorvane.dll")))
            problems.Add($"{In(target.ProgramFolder, "quorvane.dll")} is there: the program should be compiled whole, with the runtime, into {target.ExecutableName}");
        foreach (var content in new[] { "Scenes/Main.json", "Settings/LevelsSettings.json", "Icons/quorvane.png" })
            Need(In(target.DataFolder, $"{PackageLayout.ContentFolder}/{content}"), "the content");
        // Sound names are not fixed here: one .wav anywhere under the folder is enough.
        if (!files.Any(f => f.Path.StartsWith(In(target.DataFolder, PackageLayout.ContentFolder + "/Sounds/"), StringComparison.Ordinal) && f.Path.EndsWith(".wav", StringComparison.Ordinal)))
            problems.Add($"{In(target.DataFolder, PackageLayout.ContentFolder + "/Sounds")} holds no sounds");
        // A font of zero length does not count.
        if (!files.Any(f => f.Path.StartsWith(In(target.DataFolder, PackageLayout.FontsFolder + "/"), StringComparison.Ordinal) && f.Path.EndsWith(".ttf", StringComparison.Ordinal) && f.Length > 0))
            problems.Add($"{In(target.DataFolder, PackageLayout.FontsFolder)} holds no interface font");
        Need(In(target.DataFolder, PackageLayout.FontsFolder + "/FONT-LICENCE.txt"), "the font's licence");
        switch (target.Kind)
        {
            case PackageKind.Linux:
                // The text must begin at the very first byte; even a byte order mark would fail
                // the comparison.
                if (Need(In("", "quorvane.desktop"), "the desktop entry") is { } entry && !System.Text.Encoding.UTF8.GetString(entry.Head).StartsWith("[Desktop Entry]", StringComparison.Ordinal))
                    problems.Add($"{entry.Path} is not a desktop entry");
                Need(In("", "quorvane.png"), "the desktop entry's icon");
                Need(In("", "install-desktop-entry.sh"), "the menu installer");
                break;
            case PackageKind.MacOS:
                Need(In("", "Contents/Info.plist"), "the bundle's description");
                Need(In("", "Contents/Resources/quorvane.icns"), "the bundle's icon");
                break;
        }
        // The slash in the prefix keeps a sibling folder whose name merely starts the same from
        // passing. Only the first stray file is reported.
        var outside = files.FirstOrDefault(f => !f.Path.StartsWith(top + "/", StringComparison.Ordinal));
        if (outside != null) problems.Add($"{outside.Path} lies outside {top}/");
        return problems;
    }
}
