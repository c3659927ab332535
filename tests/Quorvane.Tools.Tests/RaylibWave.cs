/*
 * Decodes an in-memory sound file with raylib's native loader and returns a managed copy of its
 * 16-bit samples, so callers hold no native memory.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvane.Tools.Tests;

/// <summary>Reads a sound file's samples the way the game's player decodes them (raylib, no sound device needed).</summary>
static unsafe class RaylibWave
{
    public static short[] Read(byte[] file, string extension, out int sampleRate, out int channels)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Wave wave;
        fixed (byte* data = file)
        {
            var type = Marshal.StringToHGlobalAnsi(extension);
            try { wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, file.Length); }
            finally { Marshal.FreeHGlobal(type); }
        }
        try
        {
            Assert.True(Raylib.IsWaveValid(wave), "raylib could not read the file");
            // The copy below reads the data as shorts, so another sample width has to fail here.
            Assert.Equal(16u, wave.SampleSize);
            sampleRate = (int)wave.SampleRate;
            channels = (int)wave.Channels;
            // SampleCount is per channel: 1000 with 2 channels gives 2000 interleaved shorts.
            var samples = new short[wave.SampleCount * wave.Channels];
            new ReadOnlySpan<short>(wave.Data, samples.Length).CopyTo(samples);
            return samples;
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
