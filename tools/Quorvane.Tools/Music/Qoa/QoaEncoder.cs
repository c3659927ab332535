using System.Buffers.Binary;

namespace Quorvane.Tools.Music.Qoa;

/// <summary>
/// Writes mono 16-bit samples as a QOA file, a lossy format of about 3.2 bits a sample that raylib plays and
/// streams. For each slice every scale factor is tried and the one whose decoded samples lie closest to the
/// input is kept (a growing predictor is charged extra, as it would click). Integer arithmetic only: the same
/// samples always give the same bytes.
/// </summary>
public static class QoaEncoder
{
    const int Channels = 1;
    const int FileHeaderSize = 8;
    const int FrameHeaderSize = 8 + 16 * Channels;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        if (sampleRate <= 0 || sampleRate > 0xFFFFFF) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "QOA stores rates up to 16777215 Hz");
        int frames = (samples.Length + QoaTables.FrameLength - 1) / QoaTables.FrameLength;
        int slices = (samples.Length + QoaTables.SliceLength - 1) / QoaTables.SliceLength;
        var bytes = new byte[FileHeaderSize + frames * FrameHeaderSize + slices * 8];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt64BigEndian(span, (0x716f6166UL << 32) | (uint)samples.Length); // "qoaf"
        int at = FileHeaderSize;
        var predictor = QoaPredictor.Initial;
        int lastScale = 0;
        for (int start = 0; start < samples.Length; start += QoaTables.FrameLength)
        {
            int length = Math.Min(QoaTables.FrameLength, samples.Length - start);
            int frameSlices = (length + QoaTables.SliceLength - 1) / QoaTables.SliceLength;
            int frameSize = FrameHeaderSize + frameSlices * 8;
            BinaryPrimitives.WriteUInt64BigEndian(span[at..], ((ulong)Channels << 56) | ((ulong)sampleRate << 32) | ((ulong)length << 16) | (uint)frameSize);
            at += 8;
            // The decoder starts the frame from the stored (16-bit) state: so does the encoder.
            predictor = predictor.AsStored();
            BinaryPrimitives.WriteUInt64BigEndian(span[at..], Pack(predictor.H0, predictor.H1, predictor.H2, predictor.H3));
            BinaryPrimitives.WriteUInt64BigEndian(span[(at + 8)..], Pack(predictor.W0, predictor.W1, predictor.W2, predictor.W3));
            at += 16;
            for (int s = 0; s < length; s += QoaTables.SliceLength)
            {
                var slice = samples.Slice(start + s, Math.Min(QoaTables.SliceLength, length - s));
                BinaryPrimitives.WriteUInt64BigEndian(span[at..], EncodeSlice(slice, ref predictor, ref lastScale));
                at += 8;
            }
        }
        return bytes;
    }

    static ulong Pack(int a, int b, int c, int d) =>
        ((ulong)(ushort)a << 48) | ((ulong)(ushort)b << 32) | ((ulong)(ushort)c << 16) | (ushort)d;

    /// <summary>The best of the sixteen codings of one slice; the predictor goes on from the one kept.</summary>
    static ulong EncodeSlice(ReadOnlySpan<short> slice, ref QoaPredictor predictor, ref int lastScale)
    {
        ulong bestRank = ulong.MaxValue, bestBits = 0;
        var bestPredictor = predictor;
        int bestScale = 0;
        for (int tried = 0; tried < QoaTables.ScaleFactors.Length; tried++)
        {
            // Starting from the last slice's factor finds a good one soonest, and cuts the rest short.
            int scale = (tried + lastScale) % QoaTables.ScaleFactors.Length;
            var p = predictor;
            ulong bits = (ulong)scale, rank = 0;
            foreach (short sample in slice)
            {
                int predicted = p.Predict();
                int quotient = Math.Clamp(Divide(sample - predicted, scale), -8, 8);
                int code = QoaTables.Codes[quotient + 8];
                int residual = QoaTables.Residuals[scale, code];
                int decoded = QoaTables.ClampSample(predicted + residual);
                long error = sample - decoded;
                long penalty = Math.Max(0L, ((long)p.W0 * p.W0 + (long)p.W1 * p.W1 + (long)p.W2 * p.W2 + (long)p.W3 * p.W3 >> 18) - 0x8ff);
                rank += (ulong)(error * error) + (ulong)(penalty * penalty);
                if (rank > bestRank) break;
                p.Update(decoded, residual);
                bits = (bits << 3) | (uint)code;
            }
            if (rank >= bestRank) continue;
            bestRank = rank;
            bestBits = bits;
            bestPredictor = p;
            bestScale = scale;
        }
        predictor = bestPredictor;
        lastScale = bestScale;
        // A short last slice keeps its codes at the top, as the decoder reads them.
        return bestBits << ((QoaTables.SliceLength - slice.Length) * 3);
    }

    /// <summary>v / scale factor, rounded to nearest with ties away from zero.</summary>
    static int Divide(int v, int scale)
    {
        int n = (v * QoaTables.Reciprocals[scale] + (1 << 15)) >> 16;
        return n + (Math.Sign(v) - Math.Sign(n));
    }
}
