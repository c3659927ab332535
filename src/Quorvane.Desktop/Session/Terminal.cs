namespace Quorvane.Desktop.Session;

/// <summary>The program's own lines on the console (the tally, the reason it stops). Once the terminal has
/// gone away (the SIGHUP of a closed terminal) writing to it fails: what cannot be shown is dropped, and
/// the run ends as it would have.</summary>
internal static class Terminal
{
    public static void Line(string text)
    {
        try { Console.WriteLine(text); }
        catch (IOException) { }
    }

    public static void Error(string text)
    {
        try { Console.Error.WriteLine(text); }
        catch (IOException) { }
    }
}
