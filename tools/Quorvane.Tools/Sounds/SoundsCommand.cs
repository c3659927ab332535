namespace Quorvane.Tools.Sounds;

/// <summary>The "sounds" command: writes every sound effect into a folder, or with --check proves the folder holds exactly what the recipes make.</summary>
public static class SoundsCommand
{
    public const string Usage = "sounds [--out DIR] [--check]   write the sound effects (default DIR: content/Sounds of the repository); --check compares instead of writing";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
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
                    errors.WriteLine("sounds: --out needs a folder");
                    return ExitCodes.Usage;
                case "--check":
                    check = true;
                    break;
                default:
                    errors.WriteLine($"sounds: unknown option '{args[i]}'");
                    errors.WriteLine("usage: " + Usage);
                    return ExitCodes.Usage;
            }
        }

        string target;
        if (outDir is not null) target = Path.GetFullPath(outDir);
        else if (RepositoryRoot.Find(Directory.GetCurrentDirectory()) is { } root) target = Path.Combine(root, "content", "Sounds");
        else
        {
            errors.WriteLine("sounds: not inside the repository (no Quorvane.slnx above the current folder); name the folder with --out");
            return ExitCodes.Usage;
        }

        return check ? Check(target, output, errors) : Write(target, output);
    }

    static int Write(string folder, TextWriter output)
    {
        Directory.CreateDirectory(folder);
        long total = 0;
        foreach (var recipe in SoundBank.All)
        {
            byte[] bytes = SoundBank.Render(recipe);
            File.WriteAllBytes(Path.Combine(folder, SoundBank.FileName(recipe)), bytes);
            total += bytes.Length;
            output.WriteLine($"{SoundBank.FileName(recipe),-18} {bytes.Length,8:N0} bytes");
        }
        output.WriteLine($"{SoundBank.All.Count} sounds, {total:N0} bytes, in {folder}");
        return ExitCodes.Ok;
    }

    /// <summary>Renders into a scratch folder and compares each file byte for byte with the committed one.</summary>
    static int Check(string folder, TextWriter output, TextWriter errors)
    {
        string scratch = Directory.CreateTempSubdirectory("quorvane-sounds-").FullName;
        try
        {
            Write(scratch, TextWriter.Null);
            int differences = 0;
            foreach (var recipe in SoundBank.All)
            {
                string name = SoundBank.FileName(recipe);
                string committed = Path.Combine(folder, name);
                if (!File.Exists(committed))
                {
                    errors.WriteLine($"sounds: {committed} is missing");
                    differences++;
                }
                else if (!File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(scratch, name))))
                {
                    errors.WriteLine($"sounds: {committed} differs from what its recipe makes");
                    differences++;
                }
            }
            if (differences > 0)
            {
                errors.WriteLine($"sounds: {differences} of {SoundBank.All.Count} files out of date; run the sounds command to rewrite them");
                return ExitCodes.Failed;
            }
            output.WriteLine($"sounds: all {SoundBank.All.Count} files in {folder} match their recipes");
            return ExitCodes.Ok;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
