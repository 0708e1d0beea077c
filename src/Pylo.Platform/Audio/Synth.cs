using System.Text.Json;

namespace Pylo.Platform.Audio;

/// <summary>
/// Renders <see cref="SynthRecipe"/>s to clips: oscillators (sine, square with duty, saw,
/// triangle, seeded noise) under ADSR envelopes, notes and chords in sequences with glides and
/// vibrato, then filters, echo, gain and soft clipping. Output is deterministic: the same
/// recipe gives the same samples on every run and machine.
/// </summary>
public static partial class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>
    /// The version of the synthesiser's output. Raise it with any change that alters the samples a
    /// recipe renders to: it is part of the key of every clip in a <see cref="SynthCache"/>.
    /// </summary>
    public const int Version = 1;

    /// <summary>Renders a mono 16-bit clip; throws <see cref="SynthRecipeException"/> for a bad recipe.</summary>
    public static AudioClip Render(SynthRecipe recipe, string name = "synth") =>
        AudioClip.FromFloats(name, RenderSamples(recipe), recipe.SampleRate);

    /// <summary>The mix as floats (full scale = 1), before conversion to 16-bit.</summary>
    public static float[] RenderSamples(SynthRecipe recipe)
    {
        Validate(recipe);
        int rate = recipe.SampleRate;
        double beat = 60.0 / recipe.Tempo;
        var layers = recipe.Layers.Select((l, i) => (Layer: l, Seq: SynthSequence.Build(l, recipe.Tempo, $"layers[{i}]"))).ToList();

        double sequenceEnd = layers.Count == 0 ? 0 : layers.Max(l => l.Seq.End);
        double soundEnd = 0;
        foreach (var (layer, seq) in layers)
            foreach (var e in seq.Events)
                soundEnd = Math.Max(soundEnd, e.Start + SynthEnvelopeShape.Duration(layer.Envelope, e.Held) + SynthEffects.Tail(layer.Effects));
        soundEnd += SynthEffects.Tail(recipe.Effects);

        double? fixedLength = recipe.LengthBeats * beat ?? (recipe.Loop ? sequenceEnd : null);
        int total = (int)Math.Ceiling(Math.Max(soundEnd, fixedLength ?? 0) * rate);
        var mix = new float[Math.Max(total, 1)];
        var buffer = new float[mix.Length];
        for (int li = 0; li < layers.Count; li++)
        {
            Array.Clear(buffer);
            RenderLayer(layers[li].Layer, layers[li].Seq.Events, buffer, rate, recipe.Seed, li);
            foreach (var fx in layers[li].Layer.Effects) SynthEffects.Apply(fx, buffer, rate);
            for (int i = 0; i < mix.Length; i++) mix[i] += buffer[i];
        }
        foreach (var fx in recipe.Effects) SynthEffects.Apply(fx, mix, rate);

        float[] result = fixedLength is double len ? Fit(mix, (int)Math.Round(len * rate), recipe.Loop, rate) : TrimSilence(mix);
        Finish(result, recipe);
        return result;
    }

    static void RenderLayer(SynthLayer layer, List<SynthEvent> events, float[] buffer, int rate, int seed, int layerIndex)
    {
        var wave = SynthOscillator.ParseWave(layer.Wave, "wave");
        var env = layer.Envelope;
        var vib = layer.Vibrato;
        for (int ei = 0; ei < events.Count; ei++)
        {
            var e = events[ei];
            uint noiseSeed = (uint)HashCode.Combine(seed, layerIndex, ei) | 1u;
            var osc = new SynthOscillator(wave, layer.Duty, noiseSeed);
            int start = (int)Math.Round(e.Start * rate);
            int count = (int)Math.Ceiling(SynthEnvelopeShape.Duration(env, e.Held) * rate);
            double amp = layer.Volume * e.Velocity;
            double step = NoteName.Frequency(e.Midi) / rate;
            bool bends = e.SlideToMidi != e.Midi || vib is { Depth: not 0 };
            for (int n = 0; n < count && start + n < buffer.Length; n++)
            {
                double t = (double)n / rate;
                if (bends)
                {
                    double midi = e.Midi;
                    if (e.SlideToMidi != e.Midi)
                        midi += (e.SlideToMidi - e.Midi) * (e.SlideTime <= 0 ? 1 : Math.Min(1, t / e.SlideTime));
                    if (vib != null && t > vib.Delay)
                        midi += vib.Depth * Math.Sin(2 * Math.PI * vib.Rate * (t - vib.Delay));
                    step = NoteName.Frequency(midi) / rate;
                }
                float s = osc.Next(step);
                buffer[start + n] += (float)(s * amp * SynthEnvelopeShape.Level(env, t, e.Held));
            }
        }
    }

    /// <summary>Cuts or pads to <paramref name="length"/> samples; a loop takes what lies past the end back to its start.</summary>
    static float[] Fit(float[] mix, int length, bool loop, int rate)
    {
        length = Math.Max(length, 1);
        var r = new float[length];
        for (int i = 0; i < mix.Length; i++)
        {
            if (i < length) r[i] += mix[i];
            else if (loop) r[i % length] += mix[i];
        }
        if (!loop && mix.Length > length)
        {
            // Cut short: a 5 ms fade keeps the cut from clicking.
            int fade = Math.Min(length, rate / 200);
            for (int i = 0; i < fade; i++) r[length - 1 - i] *= (float)i / fade;
        }
        return r;
    }

    static float[] TrimSilence(float[] mix)
    {
        const float quiet = 0.5f / short.MaxValue; // rounds to 0 in 16-bit
        int end = mix.Length;
        while (end > 1 && Math.Abs(mix[end - 1]) < quiet) end--;
        return end == mix.Length ? mix : mix[..end];
    }

    static void Finish(float[] x, SynthRecipe recipe)
    {
        float scale = recipe.Gain;
        if (recipe.Normalize is float target)
        {
            float peak = 0;
            foreach (var v in x) peak = Math.Max(peak, Math.Abs(v));
            if (peak > 0) scale *= target / peak;
        }
        for (int i = 0; i < x.Length; i++) x[i] = Math.Clamp(x[i] * scale, -1f, 1f);
    }

    static void Validate(SynthRecipe r)
    {
        if (r.SampleRate is < 8000 or > 192000) throw new SynthRecipeException("sampleRate", "must be within 8000..192000");
        if (!(r.Tempo > 0)) throw new SynthRecipeException("tempo", "must be above 0");
        if (r.LengthBeats is <= 0) throw new SynthRecipeException("lengthBeats", "must be above 0");
        if (r.Normalize is <= 0 or > 1) throw new SynthRecipeException("normalize", "must be within 0..1");
        if (r.Gain < 0) throw new SynthRecipeException("gain", "must not be negative");
        if (r.Layers.Count == 0) throw new SynthRecipeException("layers", "at least one layer is needed");
        for (int i = 0; i < r.Layers.Count; i++)
        {
            var l = r.Layers[i];
            string f = $"layers[{i}]";
            SynthOscillator.ParseWave(l.Wave, f + ".wave");
            SynthEnvelopeShape.Validate(l.Envelope, f + ".envelope");
            if (l.Pattern == null && l.Notes == null) throw new SynthRecipeException(f, "needs a pattern or notes");
            if (!(l.Beats > 0)) throw new SynthRecipeException(f + ".beats", "must be above 0");
            if (l.SlideTime is < 0) throw new SynthRecipeException(f + ".slideTime", "must not be negative");
            if (l.Vibrato is { Rate: < 0 }) throw new SynthRecipeException(f + ".vibrato.rate", "must not be negative");
            for (int k = 0; k < l.Effects.Count; k++) SynthEffects.Validate(l.Effects[k], $"{f}.effects[{k}]");
        }
        for (int k = 0; k < r.Effects.Count; k++) SynthEffects.Validate(r.Effects[k], $"effects[{k}]");
    }

    /// <summary>The recipe shifted by <paramref name="semitones"/> on every layer.</summary>
    public static SynthRecipe Transposed(SynthRecipe recipe, int semitones) => semitones == 0 ? recipe :
        recipe with { Layers = recipe.Layers.Select(l => l with { Transpose = l.Transpose + semitones }).ToList() };
}
