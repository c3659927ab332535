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
        if (!IsQoa(file)) return null;
        LengthSeconds(file, out var problem);
        return problem;
    }

    // The audio library picks its decoder by the file's name, so that is what decides what is walked.
    static bool IsQoa(string file) => file.EndsWith(".qoa", StringComparison.OrdinalIgnoreCase);

    /// <summary>The length in seconds, read from the header; 0 when the file is not one it understands (a WAV or
    /// a QOA file). Also tells whether the file can be played safely (see <see cref="Problem"/>).</summary>
    internal static float LengthSeconds(string file, out string? problem)
    {
        float seconds = 0;
        problem = null;
        try
        {
            using var f = Storage.RegularFile.OpenRead(file);
            using var r = new BinaryReader(f);
            uint magic = f.Length >= 4 ? r.ReadUInt32() : 0;
            if (magic == 0x46464952 /* RIFF */ && f.Length >= 12) seconds = WavSeconds(f, r);
            else if (magic == 0x66616F71 /* qoaf */) problem = QoaProblem(f, out seconds);
            else problem = "this is not a QOA file (it does not begin with \"qoaf\")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the file cannot be read: {e.Message}";
        }
        // Only a file the QOA decoder is handed has problems of this kind.
        if (!IsQoa(file)) problem = null;
        return seconds;
    }

    /// <summary>The samples a QOA frame holds for each channel, at the most.</summary>
    const int QoaFrameSamples = 256 * 20;
    const int QoaMostChannels = 8;

    /// <summary>Walks a QOA file (big-endian) past its magic: the samples per channel the header promises, then
    /// frame after frame. The length comes from the promise and the first frame's rate.</summary>
    static string? QoaProblem(Stream f, out float seconds)
    {
        seconds = 0;
        Span<byte> header = stackalloc byte[8];
        if (f.Read(header[..4]) < 4) return "this QOA file is cut short: it ends inside its header";
        uint promised = BinaryPrimitives.ReadUInt32BigEndian(header);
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
            if (frame == 0)
            {
                channels = ch;
                rate = r;
                if (rate > 0) seconds = (float)(promised / (double)rate);
            }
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
        if (promised == 0) return "this QOA file says it holds no samples";
        if (held != promised)
            return $"this QOA file is cut short: its header promises {promised} samples, its frames hold {held}";
        return null;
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
}
