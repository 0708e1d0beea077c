namespace Pylo.Platform.Audio;

/// <summary>ADSR level at a moment of a note; the release starts from wherever the level was when the key let go.</summary>
static class SynthEnvelopeShape
{
    public static double Level(SynthEnvelope e, double t, double held)
    {
        if (t < held) return Held(e, t);
        double r = Math.Max(e.Release, 1e-4);
        double since = t - held;
        return since >= r ? 0 : Held(e, held) * (1 - since / r);
    }

    /// <summary>Seconds the note sounds in all: held part plus release.</summary>
    public static double Duration(SynthEnvelope e, double held) => held + Math.Max(e.Release, 1e-4);

    static double Held(SynthEnvelope e, double t)
    {
        if (t < e.Attack) return t / e.Attack;
        t -= e.Attack;
        if (t < e.Decay) return 1 - (1 - e.Sustain) * (t / e.Decay);
        return e.Sustain;
    }

    public static void Validate(SynthEnvelope e, string field)
    {
        if (e.Attack < 0) throw new SynthRecipeException(field + ".attack", "must not be negative");
        if (e.Decay < 0) throw new SynthRecipeException(field + ".decay", "must not be negative");
        if (e.Release < 0) throw new SynthRecipeException(field + ".release", "must not be negative");
        if (e.Sustain is < 0 or > 1) throw new SynthRecipeException(field + ".sustain", "must be within 0..1");
    }
}
