namespace Pylo.Platform.Audio;

/// <summary>
/// Decoded sound in memory: interleaved signed 16-bit PCM. Immutable once made; devices upload
/// it on first play and keep the upload as long as the clip lives.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Interleaved samples (frames × channels).</summary>
    public short[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public double Length => (double)FrameCount / SampleRate;

    public AudioClip(string name, short[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>A mono clip from floats in [-1, 1]; values outside are clamped.</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return new AudioClip(name, pcm, sampleRate);
    }

    /// <summary>A silent mono clip of <paramref name="seconds"/> (tests, placeholders).</summary>
    public static AudioClip Silence(string name, double seconds, int sampleRate = 44100) =>
        new(name, new short[(int)Math.Round(seconds * sampleRate)], sampleRate);

    /// <summary>Largest absolute sample as a fraction of full scale.</summary>
    public float Peak()
    {
        int peak = 0;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak / (float)short.MaxValue;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
