namespace Pylo.Platform.Audio;

/// <summary>
/// A peak limiter for the master mix: a gain that drops at once to keep every sample within
/// <see cref="Ceiling"/> and recovers over <see cref="ReleaseSeconds"/>. Channels are linked so the
/// stereo image does not shift. With the game's levels it rests at unity; it catches the rare pile-up
/// of several cues at their loudest moments over the music.
/// </summary>
public sealed class PeakLimiter
{
    public const float Ceiling = 0.95f;
    public const double ReleaseSeconds = 0.08;

    float _envelope;

    /// <summary>Lowest gain applied so far (1 = never engaged); for tests and diagnostics.</summary>
    public float LowestGain { get; private set; } = 1f;

    public void Process(Span<float> samples, int channels, int rate)
    {
        float release = (float)Math.Exp(-1.0 / (ReleaseSeconds * rate));
        int frames = samples.Length / channels;
        for (int f = 0; f < frames; f++)
        {
            var frame = samples.Slice(f * channels, channels);
            float peak = 0;
            foreach (var s in frame) peak = Math.Max(peak, Math.Abs(s));
            _envelope = Math.Max(peak, _envelope * release);
            if (_envelope <= Ceiling) continue;
            float gain = Ceiling / _envelope;
            LowestGain = Math.Min(LowestGain, gain);
            for (int c = 0; c < channels; c++) frame[c] *= gain;
        }
    }
}
