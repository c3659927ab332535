namespace Quorvane.Platform.Content;

/// <summary>Reads a WAV file's length from its header, without reading the samples.</summary>
internal static class WavInfo
{
    /// <summary>The length in seconds; 0 when the file is not a WAV file it understands.</summary>
    public static float LengthSeconds(string file)
    {
        try
        {
            using var f = File.OpenRead(file);
            using var r = new BinaryReader(f);
            if (f.Length < 12 || r.ReadUInt32() != 0x46464952 /* RIFF */) return 0;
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
