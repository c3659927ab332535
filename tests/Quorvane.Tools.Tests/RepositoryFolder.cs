/*
 * Finds the repository's root by searching from the test binaries' folder.
 */
namespace Quorvane.Tools.Tests;

internal static class RepositoryFolder
{
    public static string Root => RepositoryRoot.Find(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the tests run outside the repository");
}
