/*
 * Tests packing a published game folder for the supported platforms, and the check that judges the
 * finished archive. Published builds a small fake publish with believable file headers, Pack runs
 * the real command on it, and the tests read the archive back or look at the exit code and error
 * text. Faults are introduced by a callback that spoils the folder before packing. Everything is
 * written under one temporary folder, deleted in Dispose.
 */
using Quorvane.Tools.Packaging;

namespace Quorvane.Tools.Tests;

/// <summary>Packing a published folder for each platform, and the check that an archive holds a game that runs.</summary>
public sealed class PackageTests : IDisposable
{
    const string Version = "1.2.3";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not see one
    /// another's files.
    /// </summary>
    readonly string work = Directory.CreateTempSubdirectory("quorvane-package-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>
    /// Builds just enough of an executable's header for a reader to tell system and processor
    /// apart; the rest of the 256 bytes stay zero. The fault cases use it to plant a file for the
    /// wrong platform.
    /// </summary>
    static byte[] NativeHeader(PackageKind system, NativeArchitecture arch)
    {
        var head = new byte[256];
        switch (system)
        {
            case PackageKind.Linux:
                "\u007fELF"u8.ToArray().CopyTo(head, 0);
                // ELF keeps its machine number in the two bytes at offset 18.
                BitConverter.GetBytes((ushort)(arch == NativeArchitecture.X64 ? 0x3E : 0xB7)).CopyTo(head, 18);
                break;
            case PackageKind.Windows:
                "MZ"u8.ToArray().CopyTo(head, 0);
                // A Windows program stores at 0x3C where its PE signature begins, here 0x80. The
                // machine number follows the four signature bytes, hence 0x84 below.
                BitConverter.GetBytes(0x80).CopyTo(head, 0x3C);
                "PE\0\0"u8.ToArray().CopyTo(head, 0x80);
                BitConverter.GetBytes((ushort)(arch == NativeArchitecture.X64 ? 0x8664 : 0xAA64)).CopyTo(head, 0x84);
                break;
            case PackageKind.MacOS:
                // The 64-bit Mach-O magic number comes first, and the processor type fills the
                // next four bytes.
                BitConverter.GetBytes(0xFEEDFACFu).CopyTo(head, 0);
                BitConverter.GetBytes(arch == NativeArchitecture.X64 ? 0x01000007u : 0x0100000Cu).CopyTo(head, 4);
                break;
        }
        return head;
    }

    /// <summary>A folder shaped like a publish for the target (the files the check looks for, with fake machine code).</summary>
    string Published(PackageTarget t, Action<string>? spoil = null)
    {
        // The folder is named after the target, so a second call for the same target in one test
        // writes over the first.
        var dir = Path.Combine(work, "published-" + t.Rid);
        void Put(string path, byte[] bytes, bool executable = false)
        {
            var file = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
            // Windows has no Unix file modes and the call would throw there, so the mode is set
            // only elsewhere.
            if (executable && !OperatingSystem.IsWindows()) File.SetUnixFileMode(file, PackageEntry.Executable);
        }
        var native = NativeHeader(t.Kind, t.Architecture);
        Put(t.ExecutableName, native, executable: true);
        Put(t.RaylibName, native);
        // A natively compiled program has a symbol file beside it and no separate runtime; the
        // other kind needs the .NET runtime and its managed assemblies. The check treats the two
        // differently, so the fake folder must match the target.
        if (t.NativeProgram) Put(t.ExecutableName + ".dbg", native);
        else
        {
            Put(t.RuntimeName, native);
            foreach (var dll in new[] { "quorvane.dll", "Quorvane.Game.dll", "Raylib-cs.dll" }) Put(dll, "MZ"u8.ToArray());
        }
        Put("content/Scenes/Main.json", "{}"u8.ToArray());
        Put("content/Settings/LevelsSettings.json", "{}"u8.ToArray());
        Put("content/Sounds/hit.wav", "RIFF"u8.ToArray());
        Put("content/Icons/quorvane.png", [0x89, (byte)'P']);
        Put("content/Icons/quorvane.icns", "icns"u8.ToArray());
        Put("fonts/Inter-Bold.ttf", [0, 1, 0, 0]);
        Put("fonts/FONT-LICENCE.txt", "OFL"u8.ToArray());
        // Runs last, when all the files exist, so the callback can delete or overwrite any of
        // them.
        spoil?.Invoke(dir);
        return dir;
    }

    (string archive, int code, string errors) Pack(PackageTarget t, string published)
    {
        // The archive path is worked out from the target, not read from the command's output, so a
        // wrongly named archive shows up as a missing file when a test opens it.
        var errors = new StringWriter();
        int code = PackageCommand.Run(["--rid", t.Rid, "--version", Version, "--from", published, "--out", Path.Combine(work, "out")], TextWriter.Null, errors);
        return (Path.Combine(work, "out", t.ArchiveName(Version)), code, errors.ToString());
    }

    public static TheoryData<string> Rids => new(PackageTarget.Supported);

    [Theory]
    [MemberData(nameof(Rids))]
    public void Each_platform_packs_into_an_archive_that_passes_its_check(string rid)
    {
        var t = PackageTarget.For(rid)!;
        var (archive, code, errors) = Pack(t, Published(t));
        Assert.True(code == ExitCodes.Ok, errors);
        Assert.Equal($"quorvane-{Version}-{rid}{(t.Kind == PackageKind.Linux ? ".tar.gz" : ".zip")}", Path.GetFileName(archive));

        // Building the dictionary also throws if the archive holds the same path twice.
        var files = PackageArchive.Read(archive).ToDictionary(f => f.Path);
        string top = t.TopFolder(Version);
        // Everything must sit under one top folder, so unpacking does not scatter files.
        Assert.All(files.Keys, p => Assert.StartsWith(top + "/", p));
        switch (t.Kind)
        {
            case PackageKind.Linux:
                Assert.True(files[$"{top}/quorvane"].Mode.HasFlag(UnixFileMode.UserExecute));
                // The install script is checked for the "other" execute bit, so users besides the
                // owner can run it too, while plain content must not be executable even for its
                // owner.
                Assert.True(files[$"{top}/install-desktop-entry.sh"].Mode.HasFlag(UnixFileMode.OtherExecute));
                Assert.False(files[$"{top}/content/Scenes/Main.json"].Mode.HasFlag(UnixFileMode.UserExecute));
                Assert.Contains("Exec=quorvane", System.Text.Encoding.UTF8.GetString(files[$"{top}/quorvane.desktop"].Head));
                // Published puts a .dbg file beside a natively compiled program; it must not reach
                // players.
                Assert.DoesNotContain($"{top}/quorvane.dbg", files.Keys);
                break;
            case PackageKind.MacOS:
                Assert.Equal("Quorvane.app", top);
                Assert.True(files[$"{top}/Contents/MacOS/quorvane"].Mode.HasFlag(UnixFileMode.UserExecute));
                // In the app bundle, content and fonts belong under Resources and only the
                // program's side under MacOS, so the test looks for them in the first place and
                // for their absence in the second.
                Assert.Contains($"{top}/Contents/Resources/content/Scenes/Main.json", files.Keys);
                Assert.Contains($"{top}/Contents/Resources/fonts/Inter-Bold.ttf", files.Keys);
                Assert.DoesNotContain(files.Keys, p => p.StartsWith($"{top}/Contents/MacOS/content/", StringComparison.Ordinal));
                Assert.Contains($"<string>{Version}</string>", System.Text.Encoding.UTF8.GetString(files[$"{top}/Contents/Info.plist"].Head));
                break;
            case PackageKind.Windows:
                Assert.Contains($"{top}/quorvane.exe", files.Keys);
                Assert.Contains($"{top}/content/Scenes/Main.json", files.Keys);
                break;
        }
    }

    [Fact]
    public void The_same_folder_packs_into_the_same_bytes()
    {
        var t = PackageTarget.For("osx-arm64")!;
        var published = Published(t);
        var (first, _, _) = Pack(t, published);
        // The first archive is read before packing again, because the second run writes to the
        // same path.
        var bytes = File.ReadAllBytes(first);
        var (second, _, _) = Pack(t, published);
        Assert.Equal(bytes, File.ReadAllBytes(second));
    }

    /// <summary>
    /// Target, fault and expected message. The fault is a key into the switch in the test below; a
    /// key without a case there would leave the folder whole, and the test would then fail on the
    /// exit code.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "linux-x64", "no raylib", "libraylib.so is missing (raylib's native library)" },
        { "osx-arm64", "raylib for Intel", "libraylib.dylib is MacOS x64, not MacOS arm64" },
        { "win-x64", "a Linux program", "quorvane.exe is Linux x64, not Windows x64" },
        { "linux-x64", "no content", "content/Scenes/Main.json is missing (the content)" },
        { "osx-x64", "no sounds", "content/Sounds holds no sounds" },
        { "win-x64", "no font", "fonts holds no interface font" },
        { "win-x64", "no runtime", "coreclr.dll is missing (the .NET runtime)" },
        { "linux-x64", "a launcher", "quorvane.dll is there: the program should be compiled whole" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_package_without_what_the_game_needs_fails_its_check_naming_it(string rid, string fault, string expected)
    {
        var t = PackageTarget.For(rid)!;
        var published = Published(t, dir =>
        {
            switch (fault)
            {
                case "no raylib": File.Delete(Path.Combine(dir, t.RaylibName)); break;
                // The file is present and a valid Mach-O header, so only comparing its processor
                // with the target can catch it.
                case "raylib for Intel": File.WriteAllBytes(Path.Combine(dir, t.RaylibName), NativeHeader(PackageKind.MacOS, NativeArchitecture.X64)); break;
                case "a Linux program": File.WriteAllBytes(Path.Combine(dir, t.ExecutableName), NativeHeader(PackageKind.Linux, NativeArchitecture.X64)); break;
                case "no content": File.Delete(Path.Combine(dir, "content/Scenes/Main.json")); break;
                case "no sounds": File.Delete(Path.Combine(dir, "content/Sounds/hit.wav")); break;
                case "no font": File.Delete(Path.Combine(dir, "fonts/Inter-Bold.ttf")); break;
                case "no runtime": File.Delete(Path.Combine(dir, t.RuntimeName)); break;
                // Here the fault is an extra file: a natively compiled target must not carry the
                // managed quorvane.dll.
                case "a launcher": File.WriteAllBytes(Path.Combine(dir, "quorvane.dll"), "MZ"u8.ToArray()); break;
            }
        });
        var (archive, code, errors) = Pack(t, published);
        // Packing reports failure but leaves the archive on disk, which is what lets the separate
        // check below open it.
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains(expected, errors);

        // The check alone says the same of the archive.
        var again = new StringWriter();
        Assert.Equal(ExitCodes.Failed, PackageCommand.RunCheck(["--rid", rid, "--version", Version, archive], TextWriter.Null, again));
        Assert.Contains(expected, again.ToString());
    }

    [Fact]
    public void An_archive_whose_program_cannot_be_run_fails_its_check()
    {
        // The packer always marks the program runnable; an archive made some other way may not.
        var t = PackageTarget.For("linux-x64")!;
        // Takes the packer's own entry list and changes only the mode of the program, so the
        // missing execute permission is the single difference. Writing the entries directly goes
        // round PackageCommand, which would run its own check.
        var entries = PackageLayout.Of(Published(t), t, Version)
            .Select(e => e.Path.EndsWith("/quorvane", StringComparison.Ordinal) ? e with { Mode = PackageEntry.Plain } : e).ToList();
        var archive = Path.Combine(work, t.ArchiveName(Version));
        PackageArchive.Write(archive, entries);
        var errors = new StringWriter();
        Assert.Equal(ExitCodes.Failed, PackageCommand.RunCheck(["--rid", t.Rid, "--version", Version, archive], TextWriter.Null, errors));
        Assert.Contains("quorvane cannot be run: it has no execute permission", errors.ToString());
    }

    /// <summary>
    /// The first case also lacks a version, yet the message is about --rid, so an unknown target is
    /// reported before missing options. The second gives an empty version and no target.
    /// </summary>
    [Theory]
    [InlineData("--rid", "linux-arm", "--rid needs one of")]
    [InlineData("--version", "", "--rid and --version are needed")]
    public void Bad_options_are_usage_errors(string option, string value, string expected)
    {
        var errors = new StringWriter();
        Assert.Equal(ExitCodes.Usage, PackageCommand.Run([option, value, "--from", work], TextWriter.Null, errors));
        Assert.Contains(expected, errors.ToString());
    }
}
