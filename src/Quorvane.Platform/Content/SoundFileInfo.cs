using System.Buffers.Binary;

namespace Quorvane.Platform.Content;

/// <summary>Reads a sound file's length from its header, without reading the samples, and tells a file the
/// audio library must not be handed.</summary>
public static class SoundFileInfo
{
    /// <summary>Why a sound file cannot be played safely, or null when it can. Only what the audio library's
    /// decoders do not check for themselves is looked at: a QOA file's frames are walked (the decoder trusts
    /// them, and reads past the end of a file cut short).</summary>
    public static string? Problem(string file)
    {
        if (!file.EndsWith(".qoa", StringComparison.OrdinalIgnoreCase)) return null;
        try
        {
            using var f = Storage.RegularFile.OpenRead(file);
            return QoaProblem(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the file cannot be read: {e.Message}";
        }
    }

    /// <summary>The samples a QOA frame holds for each channel, at the most.</summary>
    const int QoaFrameSamples = 256 * 20;
    const int QoaMostChannels = 8;

    static string? QoaProblem(Stream f)
    {
        Span<byte> header = stackalloc byte[8];
        if (f.Length < 8 || f.Read(header) < 8 || BinaryPrimitives.ReadUInt32BigEndian(header) != 0x716F6166 /* qoaf */)
            return "this is not a QOA file (it does not begin with \"qoaf\")";
        uint promised = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        if (promised == 0) return "this QOA file says it holds no samples";
        long held = 0, at = 8;
        int channels = 0, rate = 0, frame = 0;
        while (at < f.Length)
        {
            f.Position = at;
            if (f.Length - at < 8 || f.Read(header) < 8)
                return $"this QOA file is cut short: frame {frame} has no whole header (at byte {at})";
            int ch = header[0];
            int r = (header[1] << 16) | (header[2] << 8) | header[3];
            int samples = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
            int size = BinaryPrimitives.ReadUInt16BigEndian(header[6..]);
            if (frame == 0) { channels = ch; rate = r; }
            if (ch == 0 || ch > QoaMostChannels || r == 0 || ch != channels || r != rate)
                return $"frame {frame} of this QOA file has {ch} channels at {r} Hz where the file has {channels} at {rate} Hz (1 to {QoaMostChannels} channels, the same in every frame)";
            if (samples == 0 || samples > QoaFrameSamples || size != 8 + ch * 16 + (samples + 19) / 20 * ch * 8)
                return $"frame {frame} of this QOA file is malformed: {samples} samples in {size} bytes";
            if (f.Length - at < size)
                return $"this QOA file is cut short: frame {frame} needs {size} bytes, {f.Length - at} are left";
            held += samples;
            at += size;
            frame++;
        }
        if (held != promised)
            return $"this QOA file is cut short: its header promises {promised} samples, its frames hold {held}";
        return null;
    }

    /// <summary>The length in seconds; 0 when the file is not one it understands (a WAV or a QOA file).</summary>
    internal static float LengthSeconds(string file)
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
