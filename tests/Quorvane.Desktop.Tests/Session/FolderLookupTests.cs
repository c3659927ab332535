/*
 * Checks how folders are chosen for player data, shipped content and fonts. The data cases are
 * settled from a system name, a supplied environment and a home path, while the content and font
 * cases mostly build real folders under a temporary root and ask which one is picked. Together the
 * content cases fix an order: a given folder, then what lies beside or above the program, then the
 * working folder. xUnit makes a new instance for each case, so each has its own root, deleted by
 * Dispose.
 */
using Quorvane.Desktop.Session;
using static Quorvane.Desktop.Session.StandardFolders;

namespace Quorvane.Desktop.Tests.Session;

/// <summary>Where the game finds what ships with it, from any working folder, and where each system keeps the player's data.</summary>
public sealed class FolderLookupTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("quorvane-folders-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Creates missing parents too and accepts a folder that already exists, so a test can name a
    /// deep path in one call and compare the full path it gets back.
    /// </summary>
    string Make(string relative) => Directory.CreateDirectory(Path.Combine(root, relative)).FullName;

    /// <summary>
    /// An empty or relative variable counts as unset: XDG_DATA_HOME "relative/dir" gives the folder
    /// under home, just as null does. Each system also ignores the other's variable, as the
    /// "/ignored" rows show.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string> DataCases => new()
    {
        // system, XDG_DATA_HOME, APPDATA, home, the data folder
        { "Linux", null, null, "/home/ann", "/home/ann/.local/share/quorvane" },
        { "Linux", "/data/ann", null, "/home/ann", "/data/ann/quorvane" },
        { "Linux", "", null, "/home/ann", "/home/ann/.local/share/quorvane" },
        { "Linux", "relative/dir", null, "/home/ann", "/home/ann/.local/share/quorvane" },
        { "Linux", "/data/ann/", null, "/home/ann/", "/data/ann/quorvane" },
        { "Windows", null, @"C:\Users\Ann\AppData\Roaming", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Quorvane" },
        { "Windows", null, null, @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Quorvane" },
        { "Windows", "/ignored", "relative", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Quorvane" },
        { "MacOS", "/ignored", null, "/Users/ann", "/Users/ann/Library/Application Support/Quorvane" },
    };

    [Theory]
    [MemberData(nameof(DataCases))]
    public void Each_system_keeps_the_data_where_its_players_expect(string system, string? xdg, string? appData, string home, string expected)
    {
        // Answers in place of the real environment, so the machine's own variables cannot change
        // the expected path.
        string? Environment(string name) => name switch { "XDG_DATA_HOME" => xdg, "APPDATA" => appData, _ => null };
        Assert.Equal(expected, Data(Enum.Parse<OsFamily>(system), Environment, home));
    }

    [Fact]
    public void Content_beside_the_program_wins_over_the_working_folders()
    {
        var program = Make("game");
        var shipped = Make("game/content");
        var elsewhere = Make("elsewhere");
        Make("elsewhere/content"); // a folder the player happens to start the game from
        Assert.Equal(shipped, Content(null, program, elsewhere));
    }

    [Fact]
    public void A_macOS_bundle_keeps_its_content_in_Resources()
    {
        var program = Make("Quorvane.app/Contents/MacOS");
        var resources = Make("Quorvane.app/Contents/Resources/content");
        Assert.Equal(resources, Content(null, program, Make("cwd")));
        // Arguments are evaluated left to right, so the fonts folder exists by the time
        // FindShipped looks for it.
        Assert.Equal(Make("Quorvane.app/Contents/Resources/fonts"), FindShipped(program, "fonts"));
    }

    [Fact]
    public void A_build_in_the_source_tree_finds_the_repositorys_content_above_it()
    {
        var repositoryContent = Make("repo/content");
        // The program lies five levels below repo, so the search has to climb past net10.0,
        // Release, bin, Game and src.
        var program = Make("repo/src/Game/bin/Release/net10.0");
        Assert.Equal(repositoryContent, Content(null, program, Make("cwd")));
    }

    [Fact]
    public void The_working_folder_is_the_last_resort_and_a_given_folder_is_taken_as_it_stands()
    {
        var program = Make("lonely/bin");
        var cwd = Make("lonely/cwd");
        // The climb does not stop at the test's root. A content folder higher up on the machine
        // would rightly win, so the working-folder check is made only when there is none.
        bool anyAbove = false;
        for (var d = new DirectoryInfo(program).Parent; d != null; d = d.Parent) anyAbove |= Directory.Exists(Path.Combine(d.FullName, "content"));
        if (!anyAbove) Assert.Equal(Path.Combine(cwd, "content"), Content(null, program, cwd));
        // Neither "mine" nor "abs" is created: a given folder is not searched for, only made
        // absolute against the working folder when it is relative.
        Assert.Equal(Path.Combine(cwd, "mine"), Content("mine", program, cwd));
        Assert.Equal(Path.Combine(root, "abs"), Content(Path.Combine(root, "abs"), program, cwd));
    }

    [Fact]
    public void The_running_program_finds_the_shipped_font()
    {
        // The build copies the interface font beside the program (it comes out of its package at build time).
        var font = Quorvane.Desktop.Drawing.FontBook.Find(contentDirectory: null);
        Assert.NotNull(font);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "fonts", "Inter-Bold.ttf"), font);
        Assert.Contains("SIL Open Font License", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fonts", "FONT-LICENCE.txt")));
    }

    [Fact]
    public void A_font_in_the_content_comes_first()
    {
        var content = Make("content");
        var fonts = Make("content/Fonts");
        // b.otf is written first and 0.txt sorts first, so only a choice by extension and then by
        // name gives a.ttf. One byte is enough because the files are not opened as fonts here.
        File.WriteAllBytes(Path.Combine(fonts, "b.otf"), [0]);
        File.WriteAllBytes(Path.Combine(fonts, "a.ttf"), [0]);
        File.WriteAllBytes(Path.Combine(fonts, "0.txt"), [0]);
        Assert.Equal(Path.Combine(fonts, "a.ttf"), Quorvane.Desktop.Drawing.FontBook.Find(content));
    }
}
