namespace Pylo.Platform.Audio;

/// <summary>
/// A sound described for <see cref="Synth"/>: layers of notes mixed together, then effects.
/// Plain data, read from JSON (camelCase names). Times in seconds unless named beats.
/// </summary>
public sealed record SynthRecipe
{
    /// <summary>Frames per second of the rendered clip.</summary>
    public int SampleRate { get; init; } = Synth.DefaultSampleRate;
    /// <summary>Beats per minute, for note lengths given in beats.</summary>
    public float Tempo { get; init; } = 120f;
    /// <summary>
    /// Renders a seamless loop: the clip is exactly as long as the longest layer's sequence
    /// (or <see cref="LengthBeats"/>), and release and echo tails wrap round to the start.
    /// </summary>
    public bool Loop { get; init; }
    /// <summary>Fixed length in beats; otherwise the sound lasts until its last tail dies out.</summary>
    public float? LengthBeats { get; init; }
    /// <summary>Seed of the noise oscillators: the same recipe always renders the same samples.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Factor on the final mix, after effects.</summary>
    public float Gain { get; init; } = 1f;
    /// <summary>When set, the mix is scaled so its peak is this fraction of full scale.</summary>
    public float? Normalize { get; init; }
    public List<SynthLayer> Layers { get; init; } = new();
    /// <summary>Effects on the whole mix, in order.</summary>
    public List<SynthEffect> Effects { get; init; } = new();
}

/// <summary>One oscillator voice playing a sequence of notes.</summary>
public sealed record SynthLayer
{
    /// <summary>"sine", "square", "saw", "triangle" or "noise".</summary>
    public string Wave { get; init; } = "sine";
    /// <summary>Square wave: the fraction of each period spent high (0.5 = even).</summary>
    public float Duty { get; init; } = 0.5f;
    public SynthEnvelope Envelope { get; init; } = new();
    public float Volume { get; init; } = 1f;
    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; init; }
    /// <summary>Fine tuning in cents.</summary>
    public float Detune { get; init; }
    /// <summary>Default note length in beats for pattern tokens without one.</summary>
    public float Beats { get; init; } = 1f;
    /// <summary>Fraction of each note's length that the key is held (release follows).</summary>
    public float Gate { get; init; } = 1f;
    /// <summary>Beats of silence before the layer's first note.</summary>
    public float Offset { get; init; }
    /// <summary>Times the sequence plays back to back.</summary>
    public int Repeat { get; init; } = 1;
    /// <summary>
    /// Notes as text: tokens separated by spaces, each NOTE[:beats]. NOTE is a name ("C5",
    /// "F#4", "Bb3"), a MIDI number ("72"), a chord joined with '+' ("C4+E4+G4"), a slide
    /// "G4>C5" (glides over the note) or a rest ("-").
    /// </summary>
    public string? Pattern { get; init; }
    /// <summary>Notes as objects (used after <see cref="Pattern"/> when both are given).</summary>
    public List<SynthNote>? Notes { get; init; }
    /// <summary>Seconds a pattern slide ("G4>C5") takes; default the note's held time.</summary>
    public float? SlideTime { get; init; }
    public SynthVibrato? Vibrato { get; init; }
    /// <summary>Effects on this layer alone, in order, before mixing.</summary>
    public List<SynthEffect> Effects { get; init; } = new();
}

/// <summary>A note, chord or rest. Length: <see cref="Seconds"/>, else <see cref="Beats"/>, else the layer's default.</summary>
public sealed record SynthNote
{
    /// <summary>Note name or MIDI number; absent with no chord = rest.</summary>
    public string? Note { get; init; }
    public List<string>? Chord { get; init; }
    public float? Beats { get; init; }
    public float? Seconds { get; init; }
    /// <summary>Pitch the note glides to (name or MIDI number).</summary>
    public string? SlideTo { get; init; }
    /// <summary>Seconds the glide takes; default the whole held part of the note.</summary>
    public float? SlideTime { get; init; }
    public float Velocity { get; init; } = 1f;
}

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1.</summary>
public sealed record SynthEnvelope
{
    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.1f;
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.08f;
}

/// <summary>Pitch wobble: <see cref="Rate"/> in Hz, <see cref="Depth"/> in semitones, after <see cref="Delay"/> seconds of each note.</summary>
public sealed record SynthVibrato
{
    public float Rate { get; init; } = 5f;
    public float Depth { get; init; } = 0.2f;
    public float Delay { get; init; }
}

/// <summary>
/// An effect: "lowpass" / "highpass" (<see cref="Cutoff"/> Hz, <see cref="Resonance"/> = Q),
/// "echo" (<see cref="Time"/> s, <see cref="Feedback"/>, <see cref="Mix"/>), "gain"
/// (<see cref="Amount"/> = factor) or "softclip" (<see cref="Amount"/> = drive).
/// </summary>
public sealed record SynthEffect
{
    public string Type { get; init; } = "";
    public float Cutoff { get; init; } = 2000f;
    public float Resonance { get; init; } = 0.707f;
    public float Time { get; init; } = 0.25f;
    public float Feedback { get; init; } = 0.35f;
    public float Mix { get; init; } = 0.3f;
    public float Amount { get; init; } = 1f;
}
