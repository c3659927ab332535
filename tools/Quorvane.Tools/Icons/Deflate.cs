/*
 * Compresses a byte span into a complete zlib stream held in memory. Zlib walks the input once,
 * looks for an earlier copy of the coming bytes through hash chains, and emits either a length and
 * distance pair or a literal. A position goes to Insert only after the search at that position, so
 * a candidate always lies before the current one. BitWriter packs the bits and pads to a byte
 * boundary before whole bytes follow. Working state is local to the call, so calls are
 * independent.
 */
namespace Quorvane.Tools.Icons;

/// <summary>
/// A small zlib (deflate) compressor of our own: greedy LZ77 matching over a 32 KiB window, coded with the
/// fixed Huffman tables. The output depends on nothing but the input bytes, so the icons come out the same
/// on every machine and runtime (the runtime's own compressor may change its choices between versions).
/// </summary>
public static class Deflate
{
    const int Window = 32768, MinMatch = 3, MaxMatch = 258, MaxChain = 128, HashBits = 15;

    /// <summary>
    /// Entry k is the smallest length of symbol 257 + k, and LengthExtra[k] is how many further
    /// bits choose within its range, so the two tables must stay aligned.
    /// </summary>
    static readonly int[] LengthBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
    static readonly int[] LengthExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];
    static readonly int[] DistanceBase = [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];
    static readonly int[] DistanceExtra = [0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13];

    /// <summary>The zlib stream (header, one fixed-Huffman block, Adler-32) of <paramref name="data"/>.</summary>
    public static byte[] Zlib(ReadOnlySpan<byte> data)
    {
        var bits = new BitWriter();
        bits.WriteByte(0x78);
        bits.WriteByte(0x01);
        bits.Write(1, 1); // the last block
        bits.Write(1, 2); // fixed Huffman codes

        // head holds the newest position for each hash, or -1 for none; previous links a position,
        // modulo the window, to the one before it with the same hash.
        var head = new int[1 << HashBits];
        Array.Fill(head, -1);
        var previous = new int[Window];
        int i = 0;
        while (i < data.Length)
        {
            int bestLength = 0, bestDistance = 0;
            if (i + MinMatch <= data.Length)
            {
                int h = Hash(data, i);
                int candidate = head[h];
                // MaxChain bounds the time spent on repetitive input, at the cost of perhaps
                // missing a longer match further back.
                for (int chain = 0; candidate >= 0 && i - candidate <= Window && chain < MaxChain; chain++)
                {
                    // A match may run past i into bytes it is itself producing: four equal bytes
                    // become one literal, then length 3 at distance 1.
                    int limit = Math.Min(MaxMatch, data.Length - i), n = 0;
                    while (n < limit && data[candidate + n] == data[i + n]) n++;
                    // Strictly longer, so a tie keeps the nearer candidate, whose distance needs
                    // no more extra bits.
                    if (n > bestLength)
                    {
                        bestLength = n;
                        bestDistance = i - candidate;
                        if (n == limit) break;
                    }
                    int before = previous[candidate % Window];
                    if (before >= candidate) break;
                    candidate = before;
                }
            }
            if (bestLength >= MinMatch)
            {
                WriteLength(bits, bestLength);
                WriteDistance(bits, bestDistance);
                // Positions inside the match are inserted too, so later matches can start there.
                for (int k = 0; k < bestLength; k++, i++) Insert(data, i, head, previous);
            }
            else
            {
                WriteLiteral(bits, data[i]);
                Insert(data, i, head, previous);
                i++;
            }
        }
        WriteLiteral(bits, 256); // end of block
        // Pads the last byte with zero bits, since the checksum starts on a byte boundary.
        bits.Flush();
        uint adler = Adler32(data);
        bits.WriteByte((byte)(adler >> 24));
        bits.WriteByte((byte)(adler >> 16));
        bits.WriteByte((byte)(adler >> 8));
        bits.WriteByte((byte)adler);
        return bits.ToArray();
    }

    static int Hash(ReadOnlySpan<byte> d, int i) => ((d[i] << 10) ^ (d[i + 1] << 5) ^ d[i + 2]) & ((1 << HashBits) - 1);

    static void Insert(ReadOnlySpan<byte> d, int i, int[] head, int[] previous)
    {
        // The last two positions have no three bytes to hash.
        if (i + MinMatch > d.Length) return;
        int h = Hash(d, i);
        previous[i % Window] = head[h];
        head[h] = i;
    }

    static void WriteLiteral(BitWriter bits, int symbol)
    {
        // The fixed code: 0-143 in 8 bits from 0x30, 144-255 in 9 from 0x190, 256-279 in 7 from 0, 280-287 in 8 from 0xC0.
        if (symbol < 144) bits.WriteCode(0x30 + symbol, 8);
        else if (symbol < 256) bits.WriteCode(0x190 + symbol - 144, 9);
        else if (symbol < 280) bits.WriteCode(symbol - 256, 7);
        else bits.WriteCode(0xC0 + symbol - 280, 8);
    }

    /// <summary>
    /// Length 20 falls to base 19 at index 12: symbol 269, then 1 in two extra bits.
    /// </summary>
    static void WriteLength(BitWriter bits, int length)
    {
        int code = LengthBase.Length - 1;
        while (LengthBase[code] > length) code--;
        WriteLiteral(bits, 257 + code);
        bits.Write(length - LengthBase[code], LengthExtra[code]);
    }

    /// <summary>
    /// Distance 10 falls to base 9 at index 6: code 6 in five bits, then 1 in two extra bits.
    /// </summary>
    static void WriteDistance(BitWriter bits, int distance)
    {
        int code = DistanceBase.Length - 1;
        while (DistanceBase[code] > distance) code--;
        bits.WriteCode(code, 5);
        bits.Write(distance - DistanceBase[code], DistanceExtra[code]);
    }

    static uint Adler32(ReadOnlySpan<byte> data)
    {
        uint a = 1, b = 0;
        foreach (byte x in data)
        {
            // Reducing at each step keeps both sums below 65521, so each fits its 16-bit half of
            // the result.
            a = (a + x) % 65521;
            b = (b + a) % 65521;
        }
        return (b << 16) | a;
    }

    /// <summary>Bits in deflate's order: values least significant bit first, Huffman codes most significant first.</summary>
    sealed class BitWriter
    {
        readonly List<byte> bytes = new();
        uint buffer;
        int count;

        public void Write(int value, int width)
        {
            for (int k = 0; k < width; k++) Push((value >> k) & 1);
        }

        public void WriteCode(int code, int width)
        {
            for (int k = width - 1; k >= 0; k--) Push((code >> k) & 1);
        }

        void Push(int bit)
        {
            // The first bit pushed lands in the byte's lowest bit.
            buffer |= (uint)bit << count;
            if (++count == 8) Flush();
        }

        public void Flush()
        {
            if (count == 0) return;
            bytes.Add((byte)buffer);
            buffer = 0;
            count = 0;
        }

        public void WriteByte(byte b)
        {
            Flush();
            bytes.Add(b);
        }

        public byte[] ToArray() => bytes.ToArray();
    }
}
