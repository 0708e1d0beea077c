/*
 * Flattens a layer's text pattern and note objects into one list of steps, then walks a time
 * cursor over the list to emit timed events. Both parsers produce the same step tuple, with length
 * in seconds and untransposed pitches, so tuning, gate and slide defaults are applied in one
 * place, in Build. A step without pitches is a rest: it moves the cursor but emits nothing. Bad
 * input throws SynthRecipeException with the path of the faulty field.
 */
using System.Globalization;

namespace Pylo.Platform.Audio;

/// <summary>A note to render: start and held time in seconds, pitch as MIDI numbers.</summary>
readonly record struct SynthEvent(double Start, double Held, double Midi, double SlideToMidi, double SlideTime, float Velocity);

/// <summary>Turns a layer's pattern and notes into timed events.</summary>
static class SynthSequence
{
    /// <summary>The layer's events and where its sequence ends (seconds).</summary>
    public static (List<SynthEvent> Events, double End) Build(SynthLayer layer, float tempo, string field)
    {
        double beat = 60.0 / tempo;
        var steps = new List<(double Seconds, int[] Pitches, int? SlideTo, double? SlideTime, float Velocity)>();
        if (layer.Pattern != null) ParsePattern(layer.Pattern, layer.Beats * beat, beat, field + ".pattern", steps);
        if (layer.Notes != null)
            for (int i = 0; i < layer.Notes.Count; i++)
                steps.Add(FromNote(layer.Notes[i], layer.Beats * beat, beat, $"{field}.notes[{i}]"));

        // The offset is added once, before the first pass, so repeats follow each other without a
        // gap. A repeat count below 1 still plays once.
        var events = new List<SynthEvent>();
        double t = layer.Offset * beat;
        for (int r = 0; r < Math.Max(1, layer.Repeat); r++)
            foreach (var s in steps)
            {
                // Gate shortens only the held time; the cursor still advances by the full step. At
                // tempo 120, a 2-beat step with gate 0.5 is held for 0.5 s and the next starts 1 s
                // later.
                double held = s.Seconds * Math.Clamp(layer.Gate, 0.01, 1.0);
                foreach (int p in s.Pitches)
                {
                    double midi = p + layer.Transpose + layer.Detune / 100.0;
                    // The slide target gets the same transpose and detune as the note, which keeps
                    // the interval intact. Without a slide, target equals pitch.
                    double to = s.SlideTo is int st ? st + layer.Transpose + layer.Detune / 100.0 : midi;
                    events.Add(new SynthEvent(t, held, midi, to, s.SlideTime ?? layer.SlideTime ?? held, s.Velocity));
                }
                t += s.Seconds;
            }
        return (events, t);
    }

    static void ParsePattern(string pattern, double defaultSeconds, double beat, string field,
        List<(double, int[], int?, double?, float)> steps)
    {
        foreach (var token in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            string body = token;
            double seconds = defaultSeconds;
            int colon = token.IndexOf(':');
            if (colon >= 0)
            {
                body = token[..colon];
                if (!double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double beats) || beats <= 0)
                    throw new SynthRecipeException(field, $"bad length in '{token}' (expected NOTE:beats with beats > 0)");
                seconds = beats * beat;
            }
            // Tested after the length is cut off, so "-:2" is a rest of two beats.
            if (body is "-" or "r" or "R") { steps.Add((seconds, Array.Empty<int>(), null, null, 1f)); continue; }
            int? slideTo = null;
            int arrow = body.IndexOf('>');
            if (arrow >= 0)
            {
                // The slide is split off before the chord, so in "C4+E4>G4" both C4 and E4 glide
                // to G4.
                slideTo = Note(body[(arrow + 1)..], field, token);
                body = body[..arrow];
            }
            var pitches = body.Split('+').Select(n => Note(n, field, token)).ToArray();
            steps.Add((seconds, pitches, slideTo, null, 1f));
        }
    }

    static (double, int[], int?, double?, float) FromNote(SynthNote n, double defaultSeconds, double beat, string field)
    {
        double seconds = n.Seconds ?? (n.Beats is float b ? b * beat : defaultSeconds);
        // Written as a negation so that NaN is rejected too.
        if (!(seconds > 0)) throw new SynthRecipeException(field, "length must be above 0");
        // Note and chord are merged and sound together; with neither, the empty list makes a rest.
        var names = new List<string>();
        if (n.Note != null) names.Add(n.Note);
        if (n.Chord != null) names.AddRange(n.Chord);
        var pitches = names.Select(x => Note(x, field, x)).ToArray();
        int? slide = n.SlideTo != null ? Note(n.SlideTo, field + ".slideTo", n.SlideTo) : null;
        if (n.SlideTime is < 0) throw new SynthRecipeException(field + ".slideTime", "must not be negative");
        return (seconds, pitches, slide, n.SlideTime, n.Velocity);
    }

    static int Note(string text, string field, string token) =>
        NoteName.TryParse(text) ?? throw new SynthRecipeException(field, $"'{text}'{(text == token ? "" : $" in '{token}'")} is not a note name (C5, F#4, Bb3) or MIDI number 0-127");
}
