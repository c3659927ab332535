/*
 * Builds the whole WAV file in one array: the header fields at fixed offsets, then the samples.
 * Numbers are written little-endian whatever the machine, as RIFF requires. Empty input gives a
 * bare 44-byte header.
 */
using System.Buffers.Binary;

namespace Quorvane.Tools.Sounds.Wav;

/// <summary>Encodes 16-bit mono PCM as a canonical 44-byte-header RIFF/WAVE file.</summary>
public static class WavFile
{
    const int HeaderSize = 44;
    const short Channels = 1;
    const short BitsPerSample = 16;

    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate)
    {
        // Two bytes per sample keep this even, so the data chunk needs no padding byte.
        int dataSize = samples.Length * sizeof(short);
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        short blockAlign = Channels * BitsPerSample / 8;

        WriteTag(span[0..], "RIFF");
        // RIFF counts what follows its first 8 bytes: 3 samples give 6 data bytes, a size of 42
        // and a file of 48 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        WriteTag(span[8..], "WAVE");
        WriteTag(span[12..], "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);          // size of the format chunk
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);           // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        WriteTag(span[36..], "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);

        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>
    /// Writes exactly four ASCII characters, so a shorter tag would throw; hence the trailing space
    /// in "fmt ".
    /// </summary>
    static void WriteTag(Span<byte> at, string tag)
    {
        for (int i = 0; i < 4; i++) at[i] = (byte)tag[i];
    }
}
