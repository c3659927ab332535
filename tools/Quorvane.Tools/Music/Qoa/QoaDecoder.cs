/*
 * Replays the encoder's prediction to rebuild the samples. Decode checks the file header, then
 * walks the frames, loading a QoaPredictor from each and adding a table residual to every
 * prediction. Predict and Update must alternate exactly as in QoaEncoder, or all later samples in
 * the frame drift.
 */
using System.Buffers.Binary;

namespace Quorvane.Tools.Music.Qoa;

/// <summary>Reads a mono QOA file back into 16-bit samples, as a player would (used to check what the encoder wrote).</summary>
public static class QoaDecoder
{
    public static short[] Decode(ReadOnlySpan<byte> file, out int sampleRate)
    {
        if (file.Length < 8 || BinaryPrimitives.ReadUInt32BigEndian(file) != 0x716f6166) throw new FormatException("not a QOA file");
        int total = (int)BinaryPrimitives.ReadUInt32BigEndian(file[4..]);
        var samples = new short[total];
        // Stays 0 when the file holds no samples; otherwise the last frame's rate is returned.
        sampleRate = 0;
        int at = 8, written = 0;
        while (written < total)
        {
            ulong header = BinaryPrimitives.ReadUInt64BigEndian(file[at..]);
            int channels = (int)(header >> 56);
            if (channels != 1) throw new FormatException($"frame at byte {at} has {channels} channels; only mono is read");
            sampleRate = (int)((header >> 32) & 0xFFFFFF);
            int length = (int)((header >> 16) & 0xFFFF);
            at += 8;
            ulong history = BinaryPrimitives.ReadUInt64BigEndian(file[at..]);
            ulong weights = BinaryPrimitives.ReadUInt64BigEndian(file[(at + 8)..]);
            at += 16;
            // Each frame carries its own predictor state, so nothing is kept from the frame
            // before; the casts to short bring back the signs.
            var p = new QoaPredictor
            {
                H0 = (short)(history >> 48), H1 = (short)(history >> 32), H2 = (short)(history >> 16), H3 = (short)history,
                W0 = (short)(weights >> 48), W1 = (short)(weights >> 32), W2 = (short)(weights >> 16), W3 = (short)weights,
            };
            for (int s = 0; s < length; s += QoaTables.SliceLength)
            {
                ulong slice = BinaryPrimitives.ReadUInt64BigEndian(file[at..]);
                at += 8;
                int scale = (int)(slice >> 60);
                // The last slice may be short: 45 samples give slices of 20, 20 and 5.
                int count = Math.Min(QoaTables.SliceLength, length - s);
                for (int i = 0; i < count; i++)
                {
                    // Below the four scale bits, the next code sits in bits 57 to 59; the shift
                    // then lifts the following one there.
                    int code = (int)((slice >> 57) & 7);
                    slice <<= 3;
                    int predicted = p.Predict();
                    int residual = QoaTables.Residuals[scale, code];
                    int decoded = QoaTables.ClampSample(predicted + residual);
                    p.Update(decoded, residual);
                    samples[written++] = (short)decoded;
                }
            }
        }
        return samples;
    }
}
