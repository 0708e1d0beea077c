namespace Pylo.Platform.Audio;

/// <summary>
/// Measurements of rendered sound, for checks of the mix (tests, the sound bench): peak, RMS,
/// short-term loudness, the fundamental frequency, and the worst peak of a cue mixed over a
/// looping music clip at every start offset. Samples are mono floats, full scale = 1.
/// </summary>
public static class SoundAnalysis
{
    public static float[] ToFloats(AudioClip clip)
    {
        var r = new float[clip.FrameCount];
        int ch = clip.Channels;
        for (int f = 0; f < r.Length; f++)
        {
            float sum = 0;
            for (int c = 0; c < ch; c++) sum += clip.Samples[f * ch + c];
            r[f] = sum / ch / short.MaxValue;
        }
        return r;
    }

    public static double Decibels(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty) return 0;
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return Math.Sqrt(sum / x.Length);
    }

    /// <summary>
    /// Loudest RMS over any window of <paramref name="window"/> seconds (hop of a fifth of it);
    /// a loop is measured round its wrap too. Short sounds shorter than the window count as padded with silence.
    /// </summary>
    public static double MaxWindowRms(ReadOnlySpan<float> x, int rate, double window = 0.05, bool loop = false)
    {
        int w = Math.Max(1, (int)Math.Round(window * rate));
        int hop = Math.Max(1, w / 5);
        int n = x.Length;
        if (n == 0) return 0;
        // Running sums of squares (doubled for a loop, so windows may cross its wrap).
        int span = loop ? n + w : n;
        var sums = new double[span + 1];
        for (int i = 0; i < span; i++) { double v = x[i % n]; sums[i + 1] = sums[i] + v * v; }
        int last = loop ? n : Math.Max(1, n - w + 1);
        double best = 0;
        for (int start = 0; start < last; start += hop)
            best = Math.Max(best, (sums[Math.Min(span, start + w)] - sums[start]) / w);
        return Math.Sqrt(best);
    }

    /// <summary>
    /// The fundamental frequency of the loudest stretch of a pitched sound, in Hz, from the samples
    /// alone: the period from the normalised autocorrelation (the first lag that comes near its best
    /// peak, so an octave above is not taken for the note), then refined to a fraction of a cent by
    /// the strongest spectral line within a semitone of it. 0 when nothing periodic is found.
    /// </summary>
    public static double Fundamental(ReadOnlySpan<float> x, int rate, double minHz = 50, double maxHz = 5000)
    {
        int len = Math.Min(x.Length, rate / 8); // 125 ms
        if (len < 64) return 0;
        // The stretch starting at the loudest 10 ms (past the attack, where the note is clearest).
        int start = 0;
        double loud = -1;
        int w10 = rate / 100;
        for (int s = 0; s + len <= x.Length; s += w10)
        {
            double e = 0;
            for (int i = 0; i < w10; i++) e += (double)x[s + i] * x[s + i];
            if (e > loud) { loud = e; start = s; }
        }
        var seg = x.Slice(start, len);
        int minLag = Math.Max(2, (int)(rate / maxHz)), maxLag = Math.Min(len / 2, (int)(rate / minHz));
        var r = new double[maxLag + 2];
        double bestR = 0;
        for (int lag = minLag; lag <= maxLag + 1; lag++)
        {
            double num = 0, e0 = 0, e1 = 0;
            for (int i = 0; i + lag < len; i++)
            {
                num += (double)seg[i] * seg[i + lag];
                e0 += (double)seg[i] * seg[i];
                e1 += (double)seg[i + lag] * seg[i + lag];
            }
            r[lag] = e0 > 0 && e1 > 0 ? num / Math.Sqrt(e0 * e1) : 0;
            bestR = Math.Max(bestR, r[lag]);
        }
        if (bestR < 0.3) return 0;
        int period = -1;
        for (int lag = minLag + 1; lag <= maxLag; lag++)
            if (r[lag] >= 0.9 * bestR && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1]) { period = lag; break; }
        if (period < 0) return 0;
        double coarse = rate / (double)period;
        // Refine on a Hann-windowed spectrum: golden-section search for the peak within ±1 semitone.
        double lo = coarse * Math.Pow(2, -1 / 12.0), hi = coarse * Math.Pow(2, 1 / 12.0);
        double best = coarse, bestMag = -1;
        for (int k = 0; k <= 200; k++)
        {
            double f = lo * Math.Pow(hi / lo, k / 200.0);
            double m = Magnitude(seg, rate, f);
            if (m > bestMag) { bestMag = m; best = f; }
        }
        double step = Math.Pow(hi / lo, 1 / 200.0);
        double a = best / step, b = best * step;
        const double g = 0.6180339887;
        for (int it = 0; it < 40; it++)
        {
            double c = b - g * (b - a), d = a + g * (b - a);
            if (Magnitude(seg, rate, c) > Magnitude(seg, rate, d)) b = d; else a = c;
        }
        return (a + b) / 2;
    }

    static double Magnitude(ReadOnlySpan<float> x, int rate, double f)
    {
        double re = 0, im = 0, w = 2 * Math.PI * f / rate;
        int n = x.Length;
        for (int i = 0; i < n; i++)
        {
            double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            re += x[i] * hann * Math.Cos(w * i);
            im -= x[i] * hann * Math.Sin(w * i);
        }
        return re * re + im * im;
    }

    /// <summary>Cents from <paramref name="referenceHz"/> to <paramref name="hz"/>.</summary>
    public static double Cents(double hz, double referenceHz) => 1200 * Math.Log2(hz / referenceHz);

    /// <summary>Share of the energy below <paramref name="hz"/> (one-pole split, enough for a rough balance).</summary>
    public static double EnergyBelow(ReadOnlySpan<float> x, int rate, double hz)
    {
        // Two one-pole low-passes in a row: a 12 dB/octave split.
        double a = Math.Exp(-2 * Math.PI * hz / rate), y = 0, y2 = 0, low = 0, all = 0;
        foreach (var v in x)
        {
            all += (double)v * v;
            y = (1 - a) * v + a * y;
            y2 = (1 - a) * y + a * y2;
            low += y2 * y2;
        }
        return all > 0 ? Math.Min(1, low / all) : 0;
    }

    /// <summary>A cue over a looping bed: the worst peak over every start offset, where it happens, and the share of offsets reaching full scale.</summary>
    public readonly record struct MixResult(float WorstPeak, int WorstOffset, double ClippingShare);

    /// <summary>
    /// Mixes <paramref name="cue"/> × <paramref name="cueGain"/> over the looping <paramref name="music"/>
    /// × <paramref name="musicGain"/> started at every sample of the loop. Every cue sample meets every
    /// music sample at some offset, so the worst peak is the cue's and the music's peaks of one sign
    /// added; the offset where that happens is returned, and each offset is checked for clipping.
    /// </summary>
    public static MixResult WorstMix(ReadOnlySpan<float> cue, float cueGain, ReadOnlySpan<float> music, float musicGain)
    {
        int n = music.Length;
        if (n == 0 || cue.IsEmpty) return new(Peak(cue) * cueGain, 0, Peak(cue) * cueGain >= 1 ? 1 : 0);
        int ciMax = 0, ciMin = 0, miMax = 0, miMin = 0;
        for (int i = 1; i < cue.Length; i++) { if (cue[i] > cue[ciMax]) ciMax = i; if (cue[i] < cue[ciMin]) ciMin = i; }
        for (int i = 1; i < n; i++) { if (music[i] > music[miMax]) miMax = i; if (music[i] < music[miMin]) miMin = i; }
        float up = cue[ciMax] * cueGain + music[miMax] * musicGain, down = -(cue[ciMin] * cueGain + music[miMin] * musicGain);
        bool upWins = up >= down;
        int offset = upWins ? Mod(miMax - ciMax, n) : Mod(miMin - ciMin, n);
        float mPeak = Math.Max(music[miMax], -music[miMin]) * musicGain;
        // Offsets at which some sample reaches full scale: only cue samples within reach of it are tried.
        var clipping = new bool[n];
        int clipped = 0;
        for (int i = 0; i < cue.Length; i++)
        {
            float ci = cue[i] * cueGain;
            if (Math.Abs(ci) + mPeak < 1) continue;
            for (int o = 0; o < n; o++)
                if (!clipping[o] && Math.Abs(ci + music[(o + i) % n] * musicGain) >= 1) { clipping[o] = true; clipped++; }
        }
        return new(Math.Max(up, down), offset, (double)clipped / n);
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;
}
