/*
 * Extends a parent path by one key or array index; JsonLineIndex stores lines under these exact
 * strings, so changing the format changes what its lookups match.
 */
namespace Quorvane.Platform.Content;

/// <summary>Builds JSON paths in the form problems are reported in: $.objects[2].components[0].speed.</summary>
internal static class JsonPathText
{
    public const string Root = "$";

    public static string Key(string parent, string key)
    {
        // An empty key is never plain, so under $ it becomes $[''].
        bool plain = key.Length > 0 && (char.IsLetter(key[0]) || key[0] == '_');
        for (int i = 1; plain && i < key.Length; i++)
            plain = char.IsLetterOrDigit(key[i]) || key[i] == '_';
        // Under $, "speed" gives $.speed, while "2d" starts with a digit and gives $['2d'].
        return plain ? $"{parent}.{key}" : $"{parent}['{key.Replace("'", "\\'")}']";
    }

    public static string Index(string parent, int index) => $"{parent}[{index}]";
}
