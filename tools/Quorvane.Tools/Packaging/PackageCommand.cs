/*
 * Runs the two packaging commands from their arguments to an exit code. Both parse through Options
 * and finish in Check, which reads the archive from disk and lists its problems. Run first writes
 * that archive from a published folder, so a new package is tested as it was really stored.
 * Complaints go to errors and results to output.
 */
namespace Quorvane.Tools.Packaging;

/// <summary>
/// "package": turns a published folder into the archive a player downloads, then reads the archive back and
/// checks it. "check-package": checks an archive made before.
/// </summary>
public static class PackageCommand
{
    public const string Usage = "package --rid RID --from PUBLISHED --version V [--out DIR]   pack a published build (default DIR: artifacts) and check the archive";
    public const string CheckUsage = "check-package --rid RID --version V ARCHIVE   check that an archive holds a runnable game";

    /// <summary>
    /// Returns Usage for bad arguments, Failed for a missing folder or a package with problems, and
    /// Ok otherwise.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (!Options(args, "package", errors, out var o) || o.From == null)
        {
            // Options has no rule about --from, as check-package does without it, so its absence
            // is reported here.
            if (o.From == null) errors.WriteLine("usage: " + Usage);
            return ExitCodes.Usage;
        }
        if (!Directory.Exists(o.From))
        {
            errors.WriteLine($"package: there is no published folder at {o.From}");
            return ExitCodes.Failed;
        }
        // Target and Version cannot be null here: Options returns true only when both are set.
        var archive = Path.Combine(o.Out ?? "artifacts", o.Target!.ArchiveName(o.Version!));
        PackageArchive.Write(archive, PackageLayout.Of(o.From, o.Target, o.Version!));
        output.WriteLine($"{archive}: {new FileInfo(archive).Length / 1048576.0:0.0} MB");
        return Check(archive, o.Target, o.Version!, output, errors);
    }

    /// <summary>
    /// Never writes an archive; the target and version given must match those it was packed with,
    /// or the expected paths will not be found.
    /// </summary>
    public static int RunCheck(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (!Options(args, "check-package", errors, out var o) || o.Archive == null)
        {
            if (o.Archive == null) errors.WriteLine("usage: " + CheckUsage);
            return ExitCodes.Usage;
        }
        if (!File.Exists(o.Archive))
        {
            errors.WriteLine($"check-package: there is no archive at {o.Archive}");
            return ExitCodes.Failed;
        }
        return Check(o.Archive, o.Target!, o.Version!, output, errors);
    }

    /// <summary>
    /// Every problem is printed, prefixed with the archive's file name, before the exit code is
    /// decided.
    /// </summary>
    static int Check(string archive, PackageTarget target, string version, TextWriter output, TextWriter errors)
    {
        var files = PackageArchive.Read(archive);
        var problems = PackageCheck.Problems(files, target, version);
        foreach (var p in problems) errors.WriteLine($"{Path.GetFileName(archive)}: {p}");
        if (problems.Count > 0) return ExitCodes.Failed;
        output.WriteLine($"{Path.GetFileName(archive)}: {files.Count} files; the program, raylib and the runtime for {target.Rid}, the content and the font are in it");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Fields stay null when their option is absent, which is how the commands tell what was given.
    /// </summary>
    sealed class Parsed
    {
        public PackageTarget? Target;
        public string? Version, From, Out, Archive;
    }

    /// <summary>
    /// Sets o even when it returns false, so callers may still look at its fields; the reason has
    /// then been written to errors.
    /// </summary>
    static bool Options(IReadOnlyList<string> args, string command, TextWriter errors, out Parsed o)
    {
        o = new Parsed();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i onto the value so the loop does not read it again as an option: with --rid
            // at 0 the value is 1 and the loop resumes at 2. Returns null when nothing follows.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--rid":
                    var rid = Value();
                    o.Target = rid == null ? null : PackageTarget.For(rid);
                    if (o.Target == null)
                    {
                        errors.WriteLine($"{command}: --rid needs one of {string.Join(", ", PackageTarget.Supported)} (got '{rid}')");
                        return false;
                    }
                    break;
                case "--version": o.Version = Value(); break;
                case "--from": o.From = Value(); break;
                case "--out": o.Out = Value(); break;
                default:
                    // One bare argument is taken as the archive; a second, or an unknown dash
                    // option, is refused.
                    if (a.StartsWith('-') || o.Archive != null)
                    {
                        errors.WriteLine($"{command}: unknown option '{a}'");
                        return false;
                    }
                    o.Archive = a;
                    break;
            }
        }
        // Checked after the loop because options may come in any order; a --version with no value
        // after it also ends here.
        if (o.Target == null || string.IsNullOrEmpty(o.Version))
        {
            errors.WriteLine($"{command}: --rid and --version are needed");
            return false;
        }
        return true;
    }
}
