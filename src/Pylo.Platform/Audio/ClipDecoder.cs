using Raylib_cs;

namespace Pylo.Platform.Audio;

/// <summary>
/// Decodes WAV, OGG and MP3 bytes into clips with Raylib's CPU-side wave loader (no audio
/// device needed). Output keeps the file's rate and channel count, converted to 16-bit.
/// </summary>
public static class ClipDecoder
{
    public static readonly string[] Extensions = { ".wav", ".ogg", ".mp3" };

    // Raylib reports every load at its default level; the engine wants warnings only, in its own log.
    static ClipDecoder() => RaylibLog.Install();

    /// <summary>The clip, or null when the bytes are not a sound of the given type (".wav", ".ogg", ".mp3", with the dot).</summary>
    public static unsafe AudioClip? TryDecode(string name, byte[] data, string extension)
    {
        extension = extension.ToLowerInvariant();
        if (!Extensions.Contains(extension) || data.Length == 0) return null;
        var wave = Raylib.LoadWaveFromMemory(extension, data);
        try
        {
            if (wave.Data == null || wave.FrameCount() == 0 || wave.Channels is < 1 or > 2) return null;
            if (wave.SampleSize != 16) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            var samples = new short[checked((int)(wave.SampleCount()))];
            new ReadOnlySpan<short>(wave.Data, samples.Length).CopyTo(samples);
            return new AudioClip(name, samples, (int)wave.SampleRate, (int)wave.Channels);
        }
        finally
        {
            if (wave.Data != null) Raylib.UnloadWave(wave);
        }
    }
}
