/*
 * Tests the icon tool's Deflate, Png and IconArt code and the icon containers by reading their
 * output independently. The platform's ZLibStream undoes the compression, and the PNG test walks
 * the chunks and reverses the row filters itself, so a mistake shared by a matching writer and
 * reader cannot hide. The icon tests look at a few chosen pixels and at the tables inside the .ico
 * and .icns files.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quorvane.Tools.Icons;

namespace Quorvane.Tools.Tests;

/// <summary>The icons' own compressor and PNG writer give files any reader decodes back to the same pixels.</summary>
public class PngTests
{
    static byte[] Inflate(byte[] zlib)
    {
        using var from = new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress);
        using var to = new MemoryStream();
        from.CopyTo(to);
        return to.ToArray();
    }

    public static TheoryData<string, byte[]> Inputs()
    {
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        var random = new Random(7);
        var noise = new byte[70_000];
        random.NextBytes(noise);
        var runs = new byte[100_000];
        // Runs of 1,000 equal bytes with values 0, 1, 2, then 0 again.
        for (int i = 0; i < runs.Length; i++) runs[i] = (byte)(i / 1000 % 3);
        // Two copies of the same 33,000 random bytes, then 14,000 zeros. The copies lie 232 bytes
        // further apart than the 32,768 that deflate can reach back, so a match taken across that
        // distance would not decode.
        var far = new byte[80_000];
        random.NextBytes(far.AsSpan(0, 33_000));
        far.AsSpan(0, 33_000).CopyTo(far.AsSpan(33_000)); // repeats at a distance near the window's end
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "one byte", [42] },
            { "noise", noise },
            { "long runs", runs },
            { "far repeats", far },
            { "text", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("the hero strikes the nearest enemy; ", 500))) },
        };
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Deflate_round_trips(string name, byte[] data)
    {
        var compressed = Deflate.Zlib(data);
        Assert.True(Inflate(compressed).AsSpan().SequenceEqual(data), name);
        // Reading back correctly does not prove anything was compressed. Here the output must be
        // under 100,000 / 50 = 2,000 bytes, which storing the data as it stands would miss.
        if (name == "long runs") Assert.True(compressed.Length < data.Length / 50, $"{compressed.Length} bytes for {data.Length}");
    }

    [Fact]
    public void A_png_holds_the_pixels_it_was_given()
    {
        const int size = 48;
        var pixels = IconArt.Draw(size);
        var png = Png.Encode(size, size, pixels);

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        // PNG allows the compressed data to be split over several IDAT chunks that form one zlib
        // stream, so they are joined before inflating.
        var idat = new MemoryStream();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IHDR")
            {
                Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8)));
                // The IHDR data starts at +8: width and height take four bytes each and the bit
                // depth one, which puts the colour type at index 9.
                Assert.Equal(6, png[at + 8 + 9]); // RGBA
            }
            if (type == "IDAT") idat.Write(png, at + 8, length);
            // A chunk is its data plus 12 bytes: four each for length, type and checksum.
            at += 12 + length;
        }
        // Landing exactly on the end shows that the chunk lengths add up, with no stray or missing
        // bytes.
        Assert.Equal(png.Length, at);

        var raw = Inflate(idat.ToArray());
        int stride = size * 4;
        var decoded = new byte[size * stride];
        for (int y = 0; y < size; y++)
        {
            // Each row has one filter byte before its pixels, so rows in the raw data are stride +
            // 1 apart.
            int filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // The same channel's byte in the pixel to the left (a), above (b) and above left
                // (c), taken from rows already decoded; outside the image they count as 0.
                int a = i >= 4 ? decoded[y * stride + i - 4] : 0, b = y > 0 ? decoded[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? decoded[(y - 1) * stride + i - 4] : 0;
                // The Paeth filter picks the neighbour closest to a + b - c. With a = 10, b = 20,
                // c = 15 the estimate is 15, the distances are 5, 5 and 0, and c wins. Ties go to
                // a, then b.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The sum wraps at 256, as the filter requires: 250 + 10 gives 4.
                decoded[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + predicted);
            }
        }
        Assert.Equal(pixels, decoded);
    }

    [Fact]
    public void The_icon_is_a_tile_with_transparent_corners_and_a_solid_middle()
    {
        const int size = 64;
        var pixels = IconArt.Draw(size);
        // Pixels are four bytes, row by row, with alpha last: for (32, 4) at size 64 that is byte
        // (4 * 64 + 32) * 4 + 3 = 1155.
        byte Alpha(int x, int y) => pixels[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // Four rows below the top edge at mid-width must already be solid, so the tile reaches
        // nearly to the border.
        Assert.Equal(255, Alpha(size / 2, 4));
    }

    [Fact]
    public void The_containers_list_every_image()
    {
        var files = IconFiles.All().ToDictionary(f => f.name, f => f.bytes);
        var ico = files[IconFiles.WindowsIcon];
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(7, count);
        for (int i = 0; i < count; i++)
        {
            // After a 6-byte header come 16-byte entries, with the image's length at +8 and its
            // offset at +12. For the first image these are bytes 14 and 18.
            int length = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 8));
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
            Assert.True(offset + length <= ico.Length);
            // 0x89 is the first byte of a PNG, so the offset must lead to the start of an image.
            Assert.Equal(0x89, ico[offset]);
        }

        var icns = files[IconFiles.MacIcon];
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The .icns header gives the length of the whole file, itself included, in big-endian
        // order, unlike the .ico fields.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var kinds = new List<string>();
        // An element's length covers its own 8-byte header, so adding it leads straight to the
        // next element, and the image data begins at +8.
        for (int at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
        {
            kinds.Add(Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal(0x89, icns[at + 8]);
        }
        Assert.Contains("ic10", kinds);
        Assert.Contains("ic07", kinds);
    }
}
