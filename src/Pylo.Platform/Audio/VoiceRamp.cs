namespace Pylo.Platform.Audio;

/// <summary>
/// A voice's gain on its way to a hard stop or pause: instead of cutting the wave mid-cycle
/// (a tick), the samples are ramped linearly to silence over <see cref="Seconds"/>, and back up
/// after a resume. The audio thread runs <see cref="Process"/>; the main thread asks with
/// <see cref="FadeOut"/> / <see cref="FadeIn"/> and reads <see cref="IsSilent"/>.
/// </summary>
public sealed class VoiceRamp
{
    /// <summary>Length of a full ramp.</summary>
    public const double Seconds = 0.015;

    volatile bool _down;
    volatile bool _silent;
    float _gain = 1f;

    /// <summary>The ramp has reached silence after <see cref="FadeOut"/>: the voice may now stop or pause for real.</summary>
    public bool IsSilent => _silent;
    public bool IsFadingOut => _down;

    public void FadeOut() => _down = true;

    public void FadeIn()
    {
        _down = false;
        _silent = false;
    }

    /// <summary>Applies the ramp to interleaved samples of <paramref name="channels"/> at <paramref name="rate"/> frames per second.</summary>
    public void Process(Span<float> samples, int channels, int rate)
    {
        bool down = _down;
        float target = down ? 0f : 1f;
        if (_gain == target)
        {
            if (down) { samples.Clear(); _silent = true; }
            return;
        }
        float step = (float)(1.0 / (Seconds * rate));
        int frames = samples.Length / channels;
        for (int f = 0; f < frames; f++)
        {
            _gain = down ? Math.Max(0f, _gain - step) : Math.Min(1f, _gain + step);
            for (int c = 0; c < channels; c++) samples[f * channels + c] *= _gain;
        }
        if (down && _gain == 0f) _silent = true;
    }

    /// <summary>The gain now (audio thread's view; for tests).</summary>
    public float Gain => _gain;
}
