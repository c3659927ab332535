namespace Quorvane.Tools;

/// <summary>One file a command makes: its name and how its bytes are made.</summary>
public sealed record GeneratedFile(string Name, Func<byte[]> Render);

/// <summary>
/// A folder of files the tools make from recipes: written afresh, or checked byte for byte against what the
/// recipes make now (rendered into a scratch folder that is removed afterwards).
/// </summary>
public static class GeneratedFolder
{
    /// <summary>Parses "[--out DIR] [--check]"; without --out the folder is <paramref name="defaultFolder"/> under the repository.</summary>
    public static int Run(string command, string usage, string[] defaultFolder, IReadOnlyList<GeneratedFile> files,
        IReadOnlyList<string> args, TextWriter output, TextWriter errors)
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
                    errors.WriteLine($"{command}: --out needs a folder");
                    return ExitCodes.Usage;
                case "--check":
                    check = true;
                    break;
                default:
                    errors.WriteLine($"{command}: unknown option '{args[i]}'");
                    errors.WriteLine("usage: " + usage);
                    return ExitCodes.Usage;
            }
        }

        string target;
        if (outDir is not null) target = Path.GetFullPath(outDir);
        else if (RepositoryRoot.Find(Directory.GetCurrentDirectory()) is { } root) target = Path.Combine([root, .. defaultFolder]);
        else
        {
            errors.WriteLine($"{command}: not inside the repository (no Quorvane.slnx above the current folder); name the folder with --out");
            return ExitCodes.Usage;
        }

        return check ? Check(command, target, files, output, errors) : Write(target, files, output);
    }

    public static int Write(string folder, IReadOnlyList<GeneratedFile> files, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        long total = 0;
        foreach (var file in files)
        {
            byte[] bytes = file.Render();
            File.WriteAllBytes(Path.Combine(folder, file.Name), bytes);
            total += bytes.Length;
            output.WriteLine($"{file.Name,-18} {bytes.Length,8:N0} bytes");
        }
        output.WriteLine($"{files.Count} files, {total:N0} bytes, in {folder}");
        return ExitCodes.Ok;
    }

    /// <summary>Renders into a scratch folder and compares each file byte for byte with the committed one.</summary>
    public static int Check(string command, string folder, IReadOnlyList<GeneratedFile> files, TextWriter output, TextWriter errors)
    {
        string scratch = Directory.CreateTempSubdirectory($"quorvane-{command}-").FullName;
        try
        {
            Write(scratch, files, TextWriter.Null);
            int differences = 0;
            foreach (var file in files)
            {
                string committed = Path.Combine(folder, file.Name);
                if (!File.Exists(committed))
                {
                    errors.WriteLine($"{command}: {committed} is missing");
                    differences++;
                }
                else if (!File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(scratch, file.Name))))
                {
                    errors.WriteLine($"{command}: {committed} differs from what its recipe makes");
                    differences++;
                }
            }
            if (differences > 0)
            {
                errors.WriteLine($"{command}: {differences} of {files.Count} files out of date; run the {command} command to rewrite them");
                return ExitCodes.Failed;
            }
            output.WriteLine($"{command}: all {files.Count} files in {folder} match their recipes");
            return ExitCodes.Ok;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
