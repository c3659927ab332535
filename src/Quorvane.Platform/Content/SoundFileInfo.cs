using System.Buffers.Binary;

namespace Quorvane.Platform.Content;

/// <summary>Reads a sound file's length from its header, without reading the samples.</summary>
internal static class SoundFileInfo
{
    /// <summary>The length in seconds; 0 when the file is not one it understands (a WAV or a QOA file).</summary>
    public static float LengthSeconds(string file)
    {
        try
        {
            using var f = Storage.RegularFile.OpenRead(file);
            using var r = new BinaryReader(f);
            if (f.Length < 12) return 0;
            uint magic = r.ReadUInt32();
            if (magic == 0x46464952 /* RIFF */) return WavSeconds(f, r);
            if (magic == 0x66616F71 /* qoaf */) return QoaSeconds(f, r);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    static float WavSeconds(FileStream f, BinaryReader r)
    {
        r.ReadUInt32();
        if (r.ReadUInt32() != 0x45564157 /* WAVE */) return 0;
        uint byteRate = 0;
        while (f.Position + 8 <= f.Length)
        {
            uint id = r.ReadUInt32();
            uint size = r.ReadUInt32();
            if (id == 0x20746D66 /* "fmt " */ && size >= 16)
            {
                r.ReadUInt16(); r.ReadUInt16(); r.ReadUInt32();
                byteRate = r.ReadUInt32();
                f.Position += size - 12;
            }
            else if (id == 0x61746164 /* data */)
            {
                long bytes = Math.Min(size, f.Length - f.Position);
                return byteRate == 0 ? 0 : (float)(bytes / (double)byteRate);
            }
            else f.Position += size + (size & 1);
        }
        return 0;
    }

    /// <summary>QOA (big-endian): the samples per channel after the magic, the rate in the first frame's header.</summary>
    static float QoaSeconds(FileStream f, BinaryReader r)
    {
        uint samples = BigEndian(r.ReadUInt32());
        if (f.Length < 16) return 0;
        uint frame = BigEndian(r.ReadUInt32());
        uint rate = frame & 0xFFFFFF;
        return rate == 0 ? 0 : (float)(samples / (double)rate);
    }

    static uint BigEndian(uint v) => BinaryPrimitives.ReverseEndianness(v);
}
