namespace Quorvane.Platform.Content;

/// <summary>Asset paths ("Settings/GeneralSettings"): relative to content/, without extension, never leaving it.</summary>
internal static class ContentPath
{
    /// <summary>Null when <paramref name="path"/> is a well-formed asset path, else why it is not.</summary>
    public static string? Check(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "an asset path must not be empty";
        if (path.Contains('\\')) return $"asset path '{path}' uses a backslash; separate folders with '/'";
        if (path.Contains(':')) return $"asset path '{path}' names a drive or scheme; asset paths are relative to the content folder";
        if (path.StartsWith('/') || Path.IsPathRooted(path)) return $"asset path '{path}' is absolute; asset paths are relative to the content folder";
        foreach (var ch in path)
            if (char.IsControl(ch)) return $"asset path '{path}' contains a control character";
        foreach (var segment in path.Split('/'))
        {
            if (segment == "..") return $"asset path '{path}' would leave the content folder";
            if (segment.Length == 0 || segment == ".") return $"asset path '{path}' has an empty or '.' folder name";
            if (segment.Trim() != segment) return $"asset path '{path}' has a folder or file name that begins or ends with a space";
        }
        return null;
    }

    /// <summary>The file for an asset path with the given extension (".json"), checked to lie inside <paramref name="root"/>.</summary>
    public static string? FileFor(string root, string path, string extension)
    {
        var full = Path.GetFullPath(Path.Combine(root, path + extension));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A file's name relative to the content folder, with '/' separators ("Templates/Hero.json").</summary>
    public static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');
}
