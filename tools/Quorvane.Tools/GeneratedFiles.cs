namespace Quorvane.Tools;

/// <summary>
/// A command that makes a set of files for the content (the sounds, the icons): it writes them into a folder
/// (by default one of the repository's content folders), or with --check proves that the folder holds exactly
/// what would be written, byte for byte.
/// </summary>
public sealed class GeneratedFiles
{
    /// <param name="command">The command's name, which starts its messages.</param>
    /// <param name="what">What the files are, in the plural ("sounds").</param>
    /// <param name="defaultFolder">The folder under the repository's root written when none is named ("content/Sounds").</param>
    /// <param name="make">Makes every file: its name and its bytes.</param>
    public GeneratedFiles(string command, string what, string defaultFolder, Func<IReadOnlyList<(string name, byte[] bytes)>> make)
    {
        Command = command;
        What = what;
        DefaultFolder = defaultFolder;
        this.make = make;
    }

    readonly Func<IReadOnlyList<(string name, byte[] bytes)>> make;

    public string Command { get; }
    public string What { get; }
    public string DefaultFolder { get; }

    public string Usage => $"{Command} [--out DIR] [--check]   write the {What} (default DIR: {DefaultFolder} of the repository); --check compares instead of writing";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? outDir = null;
        bool check = false;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Count:
                    outDir = args[++i];
                    break;
                case "--out":
                    errors.WriteLine($"{Command}: --out needs a folder");
                    return ExitCodes.Usage;
                case "--check":
                    check = true;
                    break;
                default:
                    errors.WriteLine($"{Command}: unknown option '{args[i]}'");
                    errors.WriteLine("usage: " + Usage);
                    return ExitCodes.Usage;
            }
        }

        string target;
        if (outDir is not null) target = Path.GetFullPath(outDir);
        else if (RepositoryRoot.Find(Directory.GetCurrentDirectory()) is { } root) target = Path.Combine(root, DefaultFolder);
        else
        {
            errors.WriteLine($"{Command}: not inside the repository (no Quorvane.slnx above the current folder); name the folder with --out");
            return ExitCodes.Usage;
        }
        return check ? Check(target, output, errors) : Write(target, output);
    }

    int Write(string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        var files = make();
        long total = 0;
        foreach (var (name, bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
            total += bytes.Length;
            output.WriteLine($"{name,-18} {bytes.Length,8:N0} bytes");
        }
        output.WriteLine($"{files.Count} {What}, {total:N0} bytes, in {folder}");
        return ExitCodes.Ok;
    }

    /// <summary>Makes every file again and compares each byte for byte with the one in the folder.</summary>
    int Check(string folder, TextWriter output, TextWriter errors)
    {
        var files = make();
        int differences = 0;
        foreach (var (name, bytes) in files)
        {
            string committed = Path.Combine(folder, name);
            if (!File.Exists(committed))
            {
                errors.WriteLine($"{Command}: {committed} is missing");
                differences++;
            }
            else if (!File.ReadAllBytes(committed).AsSpan().SequenceEqual(bytes))
            {
                errors.WriteLine($"{Command}: {committed} differs from what its recipe makes");
                differences++;
            }
        }
        if (differences > 0)
        {
            errors.WriteLine($"{Command}: {differences} of {files.Count} files out of date; run the {Command} command to rewrite them");
            return ExitCodes.Failed;
        }
        output.WriteLine($"{Command}: all {files.Count} files in {folder} match their recipes");
        return ExitCodes.Ok;
    }
}
