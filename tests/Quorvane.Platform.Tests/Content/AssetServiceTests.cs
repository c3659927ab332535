/*
 * Exercises asset loading against real files in a temporary folder: caching, type checks, path
 * checks, sounds, references between assets and scenes. A test writes its fixtures into a
 * ContentFolder, takes a service over that folder, and then looks at the asset it gets back and,
 * where it matters, at service.Problems. WriteWav makes a silent sound file whose length is known
 * in advance.
 */
using Quorvane.Platform.Audio;
using Quorvane.Platform.Content;

namespace Quorvane.Platform.Tests.Content;

public class AssetServiceTests
{
    [Fact]
    public void An_asset_loads_by_path_once_and_stays_cached()
    {
        using var folder = new ContentFolder().Write("Settings/GameTuning.json", "{'type':'TestSettings','level':3}");
        var service = folder.Service();

        var first = service.Load<TestSettings>("Settings/GameTuning");

        Assert.NotNull(first);
        Assert.Equal(3, first.level);
        Assert.Equal("Settings/GameTuning", first.AssetPath);
        // Same, not Equal: a second read of the file would give an object with the same values and
        // must fail here.
        Assert.Same(first, service.Load<TestSettings>("Settings/GameTuning"));
    }

    [Fact]
    public void A_missing_asset_or_one_of_another_type_gives_nothing()
    {
        using var folder = new ContentFolder().Write("Settings/S.json", "{'type':'TestSettings'}");
        var service = folder.Service();

        Assert.Null(service.Load<TestSettings>("Settings/Missing"));
        // The file exists and is valid but holds a TestSettings, so a request for an unrelated
        // type gives null instead of a cast exception. Asking for the base type Asset below
        // succeeds, so the match is by assignability and not by exact type.
        Assert.Null(service.Load<Template>("Settings/S"));
        Assert.Null(service.Load<SceneAsset>("Settings/S"));
        Assert.NotNull(service.Load<Asset>("Settings/S"));
        // Neither a miss nor a type mismatch is recorded as a problem, unlike the refused paths
        // further down.
        Assert.Empty(service.Problems);
    }

    [Fact]
    public void An_asset_missing_at_first_is_found_once_its_file_appears()
    {
        using var folder = new ContentFolder();
        var service = folder.Service();
        // This miss sets up the test: were it remembered, the load after the write would still
        // give null, as nothing tells the service to forget it.
        Assert.Null(service.Load<TestSettings>("Settings/Late"));

        folder.Write("Settings/Late.json", "{'type':'TestSettings','level':7}");

        Assert.Equal(7, service.Load<TestSettings>("Settings/Late")!.level);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Settings/../../outside")]
    [InlineData("/tmp/outside")]
    [InlineData("Settings\\..\\..\\outside")]
    [InlineData("C:/outside")]
    [InlineData("")]
    [InlineData("Settings//S")]
    public void A_path_that_would_leave_the_content_folder_is_refused(string path)
    {
        // Settings/S.json exists so that 'Settings//S' would reach a real file if the doubled
        // slash were let through; its null then comes from the path check and not from a missing
        // file.
        using var folder = new ContentFolder().Write("Settings/S.json", "{'type':'TestSettings'}");
        // A real file just outside the content folder, which the path would reach.
        File.WriteAllText(Path.Combine(folder.Outer, "outside.json"), "{\"type\":\"TestSettings\"}");
        var service = folder.Service();

        Assert.Null(service.Load<TestSettings>(path));

        // One refusal gives exactly one problem, placed at "$" because the fault is in the
        // requested path and not at a key of some document.
        var problem = Assert.Single(service.Problems);
        Assert.Equal("$", problem.JsonPath);
    }

    [Fact]
    public void A_sound_file_loads_as_an_audio_clip_with_its_file_and_length()
    {
        using var folder = new ContentFolder();
        Directory.CreateDirectory(Path.Combine(folder.Root, "Sounds"));
        WriteWav(Path.Combine(folder.Root, "Sounds", "hit.wav"), sampleRate: 8000, samples: 4000);
        // Three bytes are no playable sound, yet the clip must still load with its path; its
        // length is therefore not checked.
        File.WriteAllBytes(Path.Combine(folder.Root, "Sounds", "music.ogg"), [1, 2, 3]);
        var service = folder.Service();

        var hit = service.Load<AudioClip>("Sounds/hit");
        var music = service.Load<AudioClip>("Sounds/music");

        Assert.NotNull(hit);
        Assert.Equal(Path.Combine(folder.Root, "Sounds", "hit.wav"), hit.FilePath);
        // 4000 samples at 8000 a second last 0.5 seconds.
        Assert.Equal(0.5f, hit.Length, 3);
        Assert.Equal(Path.Combine(folder.Root, "Sounds", "music.ogg"), music!.FilePath);
    }

    [Fact]
    public void Settings_refer_to_sounds_templates_and_each_other_in_a_circle()
    {
        using var folder = new ContentFolder()
            .Write("Settings/A.json", "{'type':'TestSettings','level':1,'next':'Settings/B','levels':['Templates/L1'],'entries':[{'type':'Angry','clip':'Sounds/hit'}]}")
            .Write("Settings/B.json", "{'type':'TestSettings','level':2,'next':'Settings/A'}")
            .Write("Templates/L1.json", "{'type':'Template','root':{'name':'Level 1'}}");
        WriteWav(Path.Combine(folder.Root, "Sounds", "hit.wav"), 8000, 80);
        var service = folder.Service();

        var a = service.Load<TestSettings>("Settings/A")!;

        Assert.Equal(2, a.next!.level);
        // A refers to B and B back to A. The inner reference must give the very A being loaded, so
        // the circle closes on one instance instead of loading without end.
        Assert.Same(a, a.next.next);
        Assert.Equal("Level 1", a.levels[0].Construct().Name);
        // Inside an entry 'type' is an ordinary enum field, not the key that names an asset's
        // type.
        Assert.Equal(Mood.Angry, a.entries[0].type);
        // The entry gives no volume, so 0.5 is the field's default, kept when the key is left out.
        Assert.Equal(0.5f, a.entries[0].volume);
        Assert.Equal("Sounds/hit", a.entries[0].clip!.AssetPath);
        Assert.Empty(service.Problems);
    }

    [Fact]
    public void A_scene_file_loads_as_a_scene_asset()
    {
        using var folder = new ContentFolder().Write("Scenes/Main.json", "{'type':'Scene','objects':[{'name':'A'},{'name':'B'}]}");

        var scene = folder.Service().Load<SceneAsset>("Scenes/Main");

        var roots = new List<SceneObject>();
        scene!.Construct(roots);
        Assert.Equal(["A", "B"], roots.Select(r => r.Name));
    }

    /// <summary>
    /// Writes silent 16-bit mono PCM. For 4000 samples at 8000 Hz the data is 8000 bytes, the RIFF
    /// size 8036 and the byte rate 16000, which makes 0.5 seconds.
    /// </summary>
    internal static void WriteWav(string file, int sampleRate, int samples)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var w = new BinaryWriter(File.Create(file));
        int data = samples * 2;
        // The u8 literals go out as bare bytes; BinaryWriter would put a length before a string
        // and spoil the header. The casts to short below matter likewise, since a plain int takes
        // four bytes where the format has two.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
    }
}
