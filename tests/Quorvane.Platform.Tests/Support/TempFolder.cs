/*
 * Gives a test a uniquely named folder that exists from construction until Dispose.
 */
namespace Quorvane.Platform.Tests.Support;

/// <summary>A temporary data folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The Path property hides System.IO.Path here, hence the full names.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quorvane-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(params string[] names) => System.IO.Path.Combine([Path, .. names]);

    public void Dispose()
    {
        // A failed clean-up must not fail the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
