using Quorvane.Platform.Content;

namespace Quorvane.Platform.Tests.Content;

/// <summary>Files read ahead on other threads load as they load without it, broken ones included, and a file
/// changed after it was read ahead is read afresh.</summary>
public class ContentPrefetchTests
{
    /// <summary>The reload tests' small game, with a level holding a file that is malformed and one with a bad value.</summary>
    static ContentFolder Game() => ContentReloadTests.Game()
        .Write("Templates/Slow.json", "{'type':'Template','root':{'name':'Slow','components':[{'type':'Mover','speed':'slow'}]}}")
        .Write("Templates/Torn.json", "{'type':'Template','root':{'name':'Torn',\n'children':[ }")
        .Write("Levels/Level2.json", "{'type':'Template','root':{'name':'L2','children':[{'template':'Templates/Slow'},{'template':'Templates/Torn'}]}}");

    static float Speed(JsonAssetService s) => ContentReloadTests.Speed(s);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]  // the loads may meet files still being read
    public async Task What_loads_and_what_is_reported_are_the_same_as_without_it(bool waitForTheReaders)
    {
        using var folder = Game();
        var plain = folder.Service();
        var ahead = folder.Service();
        var reading = ahead.Prefetch(threads: 2);
        if (waitForTheReaders) await reading;

        foreach (var s in new[] { plain, ahead })
        {
            s.Load<TestSettings>("Settings/Levels");
            s.Load<Template>("Levels/Level2")?.Construct();
        }

        Assert.Equal(2f, Speed(ahead));
        Assert.Equal(plain.Problems.Select(p => p.ToString()), ahead.Problems.Select(p => p.ToString()));
        Assert.Contains(ahead.Problems, p => p.File == "Templates/Torn.json" && p.Line == 2);
        Assert.Contains(ahead.Problems, p => p.File == "Templates/Slow.json");
    }

    [Fact]
    public async Task A_file_changed_after_it_was_read_ahead_is_read_afresh()
    {
        using var folder = Game();
        var service = folder.Service();
        await service.Prefetch(threads: 1);

        folder.Write("Templates/Brute.json", "{'type':'Template','root':{'name':'Brute','components':[{'type':'Mover','speed':5}]}}");
        File.SetLastWriteTimeUtc(Path.Combine(folder.Root, "Templates/Brute.json"), DateTime.UtcNow.AddSeconds(5));

        Assert.Equal(5f, Speed(service));
    }
}
