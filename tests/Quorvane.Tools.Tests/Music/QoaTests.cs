/*
 * Tests the QOA encoder and decoder against each other and against raylib's reader. Material makes
 * a repeatable signal from a seed, the encoder turns it into bytes, and the tests look at file
 * size, length, closeness and sign after decoding. QOA is lossy, so the round trip is judged by
 * signal-to-noise ratio, while two readers of the same bytes must agree exactly.
 */
using Quorvane.Tools.Music.Qoa;
using Quorvane.Tools.Sounds.Dsp;

namespace Quorvane.Tools.Tests.Music;

public class QoaTests
{
    /// <summary>A test signal with what music has: tones, a sweep, a little noise and stretches of silence.</summary>
    static short[] Material(int length, ulong seed)
    {
        var random = new SeededRandom(seed);
        var samples = new short[length];
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / 22050;
            // The sweep's phase is (300 + 2000t)t turns, so its pitch at time t is 300 + 4000t Hz:
            // 300 at the start and 4300 after one second.
            double v = 0.4 * DetMath.SinTurns(220 * t) + 0.2 * DetMath.SinTurns((300 + 2000 * t) * t) + 0.05 * random.NextSample();
            // Silences samples 8001 to 8999 of each 9000, so inputs of 8001 samples or fewer
            // contain none. The noise was already drawn, so the random sequence moves on
            // regardless.
            if (i % 9000 > 8000) v = 0;                  // a stretch of silence
            samples[i] = (short)Math.Clamp(Math.Round(v * 32767), -32768, 32767);
        }
        return samples;
    }

    /// <summary>
    /// Ten times the base-10 logarithm of signal energy over error energy; 25 dB means the signal
    /// has about 316 times the energy of the error. The error is raised to at least 1 so that
    /// identical arrays do not divide by zero.
    /// </summary>
    static double SnrDb(short[] a, short[] b)
    {
        double signal = 0, noise = 0;
        for (int i = 0; i < a.Length; i++)
        {
            signal += (double)a[i] * a[i];
            noise += (double)(a[i] - b[i]) * (a[i] - b[i]);
        }
        return 10 * Math.Log10(signal / Math.Max(noise, 1));
    }

    [Theory]
    [InlineData(1)]                                  // one sample
    [InlineData(19)]                                 // a short slice
    [InlineData(QoaTables.FrameLength)]              // exactly one frame
    [InlineData(QoaTables.FrameLength * 3 + 777)]    // frames and a short last one
    public void What_is_written_reads_back_close_to_the_input_and_of_the_length_the_format_gives(int length)
    {
        var input = Material(length, seed: 5);
        var bytes = QoaEncoder.Encode(input, 22050);
        // Both counts round up, because a part-filled frame or slice still takes its place in the
        // file.
        int frames = (length + QoaTables.FrameLength - 1) / QoaTables.FrameLength;
        int slices = (length + QoaTables.SliceLength - 1) / QoaTables.SliceLength;
        // The file header takes 8 bytes, each mono frame 24 for its header and predictor state,
        // and each slice 8. One sample needs one frame and one slice: 8 + 24 + 8 = 40 bytes.
        Assert.Equal(8 + frames * 24 + slices * 8, bytes.Length);

        var output = QoaDecoder.Decode(bytes, out int rate);
        Assert.Equal(22050, rate);
        Assert.Equal(length, output.Length);
        // The shortest inputs skip the closeness check and are held only to size, rate and length.
        if (length >= 1000) Assert.True(SnrDb(input, output) > 25, $"SNR {SnrDb(input, output):0.0} dB");
    }

    [Fact]
    public void A_square_at_full_scale_keeps_its_shape_without_wrapping_round()
    {
        var input = new short[QoaTables.FrameLength * 2];
        // Holds each extreme for 100 samples. Prediction overshoots easily at the limits, and a
        // value that wrapped instead of being clamped would come back with the opposite sign.
        for (int i = 0; i < input.Length; i++) input[i] = (i / 100) % 2 == 0 ? short.MaxValue : short.MinValue;
        var output = QoaDecoder.Decode(QoaEncoder.Encode(input, 22050), out _);
        int agree = 0;
        for (int i = 0; i < input.Length; i++) if (Math.Sign(input[i]) == Math.Sign(output[i])) agree++;
        // Up to 5% may disagree, which leaves room for samples around the jumps.
        Assert.True(agree > input.Length * 0.95, $"{agree} of {input.Length} samples keep their sign");
    }

    [Fact]
    public void The_same_samples_always_give_the_same_bytes()
    {
        var input = Material(30000, seed: 9);
        Assert.Equal(QoaEncoder.Encode(input, 22050), QoaEncoder.Encode(input, 22050));
    }

    [Fact]
    public void Raylib_reads_the_files_sample_for_sample_as_the_decoder_does()
    {
        // Two full frames and a part of a third, so the comparison crosses frame boundaries and
        // reaches a short last frame.
        var input = Material(QoaTables.FrameLength * 2 + 1234, seed: 11);
        var bytes = QoaEncoder.Encode(input, 22050);
        var expected = QoaDecoder.Decode(bytes, out _);
        var read = RaylibWave.Read(bytes, ".qoa", out int rate, out int channels);
        Assert.Equal(22050, rate);
        Assert.Equal(1, channels);
        Assert.Equal(expected, read);
    }
}
