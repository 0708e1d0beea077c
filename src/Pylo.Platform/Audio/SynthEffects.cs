/*
 * Checks recipe effects, applies them to a sample buffer and works out how much longer they make a
 * sound. Validate must come first, since Tail and Apply trust the type and the ranges it accepts.
 * The buffer never grows here, so the caller adds Tail's seconds to its length before Apply runs.
 * Effects run in list order, each on the previous one's output.
 */
namespace Pylo.Platform.Audio;

/// <summary>The recipe effects, applied in place on a float buffer.</summary>
static class SynthEffects
{
    /// <summary>Extra seconds an effect chain rings on after its input stops (echo tails).</summary>
    public static double Tail(IEnumerable<SynthEffect> effects)
    {
        double tail = 0;
        foreach (var e in effects)
            if (e.Type.Equals("echo", StringComparison.OrdinalIgnoreCase))
            {
                // Repeats until the echo is 60 dB down, at most 4 s.
                double fb = Math.Clamp(e.Feedback, 0.01, 0.95);
                // The first repeat is not scaled by feedback, hence the + 1: feedback 0.5 gives
                // ceil(9.97 + 1) = 11 repeats, or 2.75 s at 0.25 s apart. Echoes in a chain add
                // up, as each repeats the tail of the one before.
                tail += Math.Min(4.0, e.Time * Math.Ceiling(Math.Log(0.001) / Math.Log(fb) + 1));
            }
        return tail;
    }

    public static void Validate(SynthEffect e, string field)
    {
        switch (e.Type.ToLowerInvariant())
        {
            case "lowpass" or "highpass":
                // Written as !(x > 0) so that NaN is refused too.
                if (!(e.Cutoff > 0)) throw new SynthRecipeException(field + ".cutoff", "must be above 0 Hz");
                if (!(e.Resonance > 0)) throw new SynthRecipeException(field + ".resonance", "must be above 0");
                break;
            case "echo":
                if (!(e.Time > 0)) throw new SynthRecipeException(field + ".time", "must be above 0 s");
                if (e.Feedback is < 0 or >= 1) throw new SynthRecipeException(field + ".feedback", "must be within 0..1 (below 1)");
                break;
            case "gain" or "softclip":
                if (!(e.Amount > 0)) throw new SynthRecipeException(field + ".amount", "must be above 0");
                break;
            default:
                throw new SynthRecipeException(field + ".type", $"unknown effect '{e.Type}' (lowpass, highpass, echo, gain, softclip)");
        }
    }

    public static void Apply(SynthEffect e, float[] x, int sampleRate)
    {
        switch (e.Type.ToLowerInvariant())
        {
            case "lowpass": Biquad(x, sampleRate, e.Cutoff, e.Resonance, low: true); break;
            case "highpass": Biquad(x, sampleRate, e.Cutoff, e.Resonance, low: false); break;
            case "echo": Echo(x, (int)Math.Round(e.Time * sampleRate), e.Feedback, e.Mix); break;
            case "gain": for (int i = 0; i < x.Length; i++) x[i] *= e.Amount; break;
            case "softclip":
                // Dividing by tanh(amount) keeps ±1 at ±1; with amount 2, 0.5 becomes 0.762 /
                // 0.964 = 0.79.
                double norm = Math.Tanh(e.Amount);
                for (int i = 0; i < x.Length; i++) x[i] = (float)(Math.Tanh(e.Amount * x[i]) / norm);
                break;
        }
    }

    // Second-order filter after the Audio EQ Cookbook (R. Bristow-Johnson).
    static void Biquad(float[] x, int rate, double cutoff, double q, bool low)
    {
        // The cap keeps the cutoff below half the sample rate, where alpha would reach 0 and the
        // filter stop being stable.
        double w = 2 * Math.PI * Math.Min(cutoff, rate * 0.45) / rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b1 = low ? 1 - cos : -(1 + cos);
        double b0 = low ? b1 / 2 : -b1 / 2, b2 = b0;
        double a0 = 1 + alpha, a1 = -2 * cos, a2 = 1 - alpha;
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // The input must enter the history before the next line overwrites it.
            x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
            x[i] = (float)y;
        }
    }

    static void Echo(float[] x, int delay, float feedback, float mix)
    {
        // A delay rounded to 0 samples would make wet read its own unwritten element.
        if (delay <= 0) return;
        var wet = new float[x.Length];
        // A single 1 with feedback 0.5 returns as 1, 0.5, 0.25, one delay apart.
        for (int i = delay; i < x.Length; i++) wet[i] = x[i - delay] + feedback * wet[i - delay];
        for (int i = 0; i < x.Length; i++) x[i] += mix * wet[i];
    }
}
