/*
 * Writes small QOA files byte by byte, damages them in chosen places and checks which problem
 * SoundFileInfo names. Qoa makes a file whose sizes are all consistent, and the entries of Files
 * cut it or change single bytes. The last test goes through the asset service, where the same kind
 * of damage must become a warning while the clip still loads. Files live in a temporary folder
 * that each test creates and deletes.
 */
using System.Buffers.Binary;
using Quorvane.Platform.Content;

namespace Quorvane.Platform.Tests.Audio;

/// <summary>
/// A QOA file the audio library's decoder would read past the end of (cut short, or with frames that do not
/// add up) is named before the library is handed it; a sound in a format the library checks itself is left
/// to it.
/// </summary>
public sealed class SoundFileCheckTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("quorvane-sound-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>A QOA file of frames of the given samples each (per channel), its header promising their sum.</summary>
    static List<byte> Qoa(int channels, int rate, params int[] frames)
    {
        var bytes = new List<byte>();
        // The format stores its numbers with the high byte first, whatever the machine's own
        // order.
        void U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, v); bytes.AddRange(b); }
        void U16(int v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)v); bytes.AddRange(b); }
        bytes.AddRange("qoaf"u8.ToArray());
        U32((uint)frames.Sum());
        foreach (int samples in frames)
        {
            // A slice holds 20 samples of one channel in 8 bytes, and a partly filled slice takes
            // full space, so the count is rounded up: 5120 samples need 256 slices, 1001 would
            // need 51.
            int slices = (samples + 19) / 20;
            bytes.Add((byte)channels);
            bytes.Add((byte)(rate >> 16)); bytes.Add((byte)(rate >> 8)); bytes.Add((byte)rate);
            U16(samples);
            // The size covers the frame's own 8-byte header, 16 bytes of decoder state per channel
            // and the slices. The sound data itself stays zero, since only the structure matters
            // here.
            U16(8 + channels * 16 + slices * channels * 8);
            bytes.AddRange(new byte[channels * 16 + slices * channels * 8]);
        }
        return bytes;
    }

    static readonly int[] ThreeFrames = [5120, 5120, 1000];
    /// <summary>
    /// This comes to 2072 bytes. Frame 1 of a mono file therefore starts at 8 + 2072, after the
    /// 8-byte file header, and the entries below use that to find their place.
    /// </summary>
    const int FrameBytes = 8 + 16 + 256 * 8;  // a full mono frame

    /// <summary>
    /// Frames are numbered from zero, and null means no problem is expected. The last frame takes 8
    /// + 16 + 50 × 8 = 424 bytes, so dropping 40 leaves it short. Byte 8 + 7 is the low byte of
    /// frame 0's size, which the flip turns from 2072 into 2073; bytes 4 to 7 hold the promised
    /// sample count.
    /// </summary>
    public static TheoryData<string, Func<List<byte>>, string?> Files => new()
    {
        { "a whole file", () => Qoa(1, 22050, ThreeFrames), null },
        { "two channels", () => Qoa(2, 44100, ThreeFrames), null },
        { "cut in the last frame", () => Qoa(1, 22050, ThreeFrames)[..^40], "cut short: frame 2 needs" },
        { "cut between two frames", () => Qoa(1, 22050, ThreeFrames)[..(8 + FrameBytes)], "its header promises 11240 samples, its frames hold 5120" },
        { "cut in a frame's header", () => Qoa(1, 22050, ThreeFrames)[..(8 + FrameBytes + 5)], "frame 1 has no whole header" },
        { "a frame of another channel count", () => { var b = Qoa(1, 22050, ThreeFrames); b[8 + FrameBytes] = 2; return b; }, "frame 1 of this QOA file has 2 channels" },
        { "a frame whose size does not match its samples", () => { var b = Qoa(1, 22050, ThreeFrames); b[8 + 7] ^= 1; return b; }, "frame 0 of this QOA file is malformed" },
        { "a header promising no samples", () => { var b = Qoa(1, 22050, ThreeFrames); b[4] = b[5] = b[6] = b[7] = 0; return b; }, "holds no samples" },
        { "not a QOA file at all", () => "garbage"u8.ToArray().ToList(), "not a QOA file" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_QOA_file_is_walked_frame_by_frame(string what, Func<List<byte>> make, string? says)
    {
        var file = Path.Combine(temp, "music.qoa");
        File.WriteAllBytes(file, make().ToArray());

        var problem = SoundFileInfo.Problem(file);

        if (says == null) Assert.True(problem == null, $"{what}: {problem}");
        else Assert.True(problem != null && problem.Contains(says), $"{what}: expected …{says}…, got {problem ?? "no problem"}");
    }

    [Fact]
    public void A_wav_file_is_left_to_the_library()
    {
        var file = Path.Combine(temp, "hit.wav");
        // The content is no playable sound, so a null answer shows that this format is not
        // examined here.
        File.WriteAllText(file, "RIFFxxxxWAVEjunk");
        Assert.Null(SoundFileInfo.Problem(file));
    }

    [Fact]
    public void A_broken_music_file_is_a_warning_of_its_own_and_the_content_loads()
    {
        var folder = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(folder, "Music"));
        // A hundred bytes keep the file header and 92 of the 2072 bytes of the first frame.
        File.WriteAllBytes(Path.Combine(folder, "Music", "theme.qoa"), Qoa(1, 22050, ThreeFrames)[..100].ToArray());
        var service = new JsonAssetService(folder);

        // The type is qualified because plain "Audio" would mean this test's own namespace.
        var clip = service.Load<Platform.Audio.AudioClip>("Music/theme");

        Assert.NotNull(clip);
        var problem = Assert.Single(service.Problems);
        Assert.True(problem.IsWarning);
        Assert.Equal("Music/theme.qoa", problem.File);
        Assert.Contains("cut short", problem.Message);
    }
}
