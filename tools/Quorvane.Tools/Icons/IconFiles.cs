using System.Buffers.Binary;
using System.Text;

namespace Quorvane.Tools.Icons;

/// <summary>The icon files the game ships: a PNG for the window and the Linux desktop, a Windows .ico and a macOS .icns.</summary>
public static class IconFiles
{
    public const string WindowIcon = "quorvane.png";
    public const string WindowsIcon = "quorvane.ico";
    public const string MacIcon = "quorvane.icns";
    public const int WindowIconSize = 256;

    static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>The .icns kinds that hold PNG data, with their pixel sizes.</summary>
    static readonly (string type, int size)[] MacKinds =
        [("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024)];

    /// <summary>Every file by name with its bytes.</summary>
    public static IReadOnlyList<(string name, byte[] bytes)> All()
    {
        var pngs = new Dictionary<int, byte[]>();
        byte[] PngOf(int size) => pngs.TryGetValue(size, out var p) ? p : pngs[size] = Png.Encode(size, size, IconArt.Draw(size));
        return
        [
            (WindowIcon, PngOf(WindowIconSize)),
            (WindowsIcon, Ico(WindowsSizes.Select(s => (s, PngOf(s))).ToList())),
            (MacIcon, Icns(MacKinds.Select(k => (k.type, PngOf(k.size))).ToList())),
        ];
    }

    /// <summary>An .ico of PNG images (as Windows has read them since Vista).</summary>
    static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);   // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>An .icns: "icns", its length, then each image as a kind, its length and its PNG, lengths big-endian.</summary>
    static byte[] Icns(IReadOnlyList<(string type, byte[] png)> images)
    {
        int total = 8 + images.Sum(i => 8 + i.png.Length);
        var file = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(file, 0);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in images)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}
