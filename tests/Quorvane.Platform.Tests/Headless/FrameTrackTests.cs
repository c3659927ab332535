/*
 * Checks the compact text in which FrameTrack stores one whole number per frame as changes from
 * the frame before. Write and Read must be given the same starting value, since the text holds
 * only differences. Read returns null on success and otherwise a message saying what is wrong.
 */
using System.Text;
using Quorvane.Platform.Headless;

namespace Quorvane.Platform.Tests.Headless;

public class FrameTrackTests
{
    /// <summary>
    /// A dot is no change, a capital a small rise and a small letter a fall, and larger steps stand
    /// in brackets; *n repeats a step. From 167, the values 167, 168, 166, 166 change by 0, +1, -2
    /// and 0, giving '.Ab.'.
    /// </summary>
    [Theory]
    [InlineData(new[] { 167, 167, 167, 167, 167, 167 }, 0, "(167).*5")]
    [InlineData(new[] { 167, 168, 166, 166 }, 167, ".Ab.")]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 0, "J*5")]
    [InlineData(new[] { 0, 100, 0 }, 0, ".(100)(-100)")]
    [InlineData(new[] { 5, 5, 5, 5, 5, 5, 5, 5 }, 5, ".*8")]
    [InlineData(new[] { 300, 600, 900 }, 0, "(300)*3")]
    public void A_track_is_written_as_its_changes(int[] values, int before, string expected)
    {
        var text = new StringBuilder();
        FrameTrack.Write(text, values, before);
        Assert.Equal(expected, text.ToString());
        int value = before;
        var read = new List<int>();
        Assert.Null(FrameTrack.Read(text.ToString(), values.Length, ref value, read));
        Assert.Equal(values, read);
        // Read leaves value at the last frame's number, ready to be the starting value of a
        // following track.
        Assert.Equal(values[^1], value);
    }

    [Fact]
    public void Any_values_come_back_as_they_were_written()
    {
        var rng = new Random(7);
        for (int round = 0; round < 200; round++)
        {
            var values = new int[rng.Next(1, 400)];
            int v = rng.Next(-500, 500);
            for (int i = 0; i < values.Length; i++)
            {
                // Mixes no change, steps up to 3, up to 30 and up to 5000, so that runs, letters
                // and brackets all occur.
                v += rng.Next(4) switch { 0 => 0, 1 => rng.Next(-3, 4), 2 => rng.Next(-30, 31), _ => rng.Next(-5000, 5000) };
                values[i] = v;
            }
            int before = rng.Next(-100, 100);
            var text = new StringBuilder();
            FrameTrack.Write(text, values, before);
            var read = new List<int>();
            int value = before;
            Assert.Null(FrameTrack.Read(text.ToString(), values.Length, ref value, read));
            Assert.Equal(values, read);
        }
    }

    /// <summary>
    /// Characters are counted from 1. In the last case even the full sum, 299,999,997, would fit an
    /// int, so the limit is narrower than the type's.
    /// </summary>
    [Theory]
    [InlineData("..", 3, "holds 2 frames where its block has 3")]
    [InlineData("....", 3, "more than the block's 3 frames")]
    [InlineData(".?.", 3, "unexpected '?' at character 2")]
    [InlineData("(12..", 3, "not a whole number in brackets")]
    [InlineData("A*", 3, "needs a count of 1 or more")]
    [InlineData("(99999999)*3", 3, "goes beyond")]
    public void A_broken_track_says_what_is_wrong(string text, int count, string expected)
    {
        int value = 0;
        var problem = FrameTrack.Read(text, count, ref value, new List<int>());
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
    }
}
