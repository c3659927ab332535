/*
 * Builds a complete PNG in memory. Encode tries the five row filters on each row, puts the chosen
 * filter's number before the filtered bytes, and compresses all rows as one zlib stream. Chunk
 * then frames header, data and end marker with a length and checksum, and must be called in that
 * order. Filter reads the untouched input pixels, not earlier filtered output, so trying one
 * filter cannot disturb the next.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quorvane.Tools.Icons;

/// <summary>Writes 8-bit RGBA pictures as PNG files, each row filtered the way that leaves the smallest sum
/// of differences, compressed by <see cref="Deflate"/>.</summary>
public static class Png
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The PNG file of a <paramref name="width"/> × <paramref name="height"/> picture, rows top to bottom, 4 bytes a pixel.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("the pixels do not fill the picture", nameof(rgba));
        int stride = width * 4;
        // One extra byte a row holds the filter number: 16 × 16 pixels need (64 + 1) × 16 = 1040
        // bytes.
        var raw = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            var above = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            int bestFilter = 0;
            long bestCost = long.MaxValue;
            for (int filter = 0; filter <= 4; filter++)
            {
                Filter(filter, row, above, candidate);
                long cost = 0;
                // Differences wrap, so a byte is weighed as signed: 255 means -1 and costs 1, not
                // 255.
                foreach (byte b in candidate) cost += (sbyte)b < 0 ? -(sbyte)b : b;
                // Strictly less, so on a tie the lowest filter number wins.
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestFilter = filter;
                }
            }
            raw[y * (stride + 1)] = (byte)bestFilter;
            Filter(bestFilter, row, above, raw.AsSpan(y * (stride + 1) + 1, stride));
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", Deflate.Zlib(raw));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static void Filter(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> into)
    {
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours are the same channel one pixel left, above, and above left; those outside
            // the picture count as 0.
            int a = i >= 4 ? row[i - 4] : 0, b = above.IsEmpty ? 0 : above[i], c = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            int predicted = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // The cast keeps the low eight bits: 3 - 5 is stored as 254, and a reader adding 5
            // gets 3 again.
            into[i] = (byte)(row[i] - predicted);
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to left, then above, then corner; a reader must choose alike. With a=10, b=20,
        // c=10, p is 20, so b is returned.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        // The checksum runs on from type to data, leaves out the length, and is inverted only at
        // the end.
        uint crc = Crc(Crc(0xFFFFFFFF, typeBytes), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
