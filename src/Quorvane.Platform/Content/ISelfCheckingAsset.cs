namespace Quorvane.Platform.Content;

/// <summary>
/// An asset with rules of its own beyond its fields' types (an animation clip's keys in time order, a
/// controller's transitions to states that exist). The loader checks it as its file loads, so that what
/// would only fail when it first plays is a problem of the file, with its JSON path and line.
/// </summary>
public interface ISelfCheckingAsset
{
    /// <summary>Every rule broken: the JSON path of the value in the asset's file ("$.curves[0].keys[2].time") and what is wrong.</summary>
    IEnumerable<(string jsonPath, string message)> Check();

    /// <summary>Splits problems written as "$.path: message" into their two parts.</summary>
    static IEnumerable<(string, string)> FromLines(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            int cut = line.StartsWith('$') ? line.IndexOf(": ", StringComparison.Ordinal) : -1;
            yield return cut > 0 ? (line[..cut], line[(cut + 2)..]) : ("$", line);
        }
    }
}
