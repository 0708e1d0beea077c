namespace Pylo.Platform.Audio;

/// <summary>
/// A sound described for <see cref="Synth"/>: layers of notes mixed together, then effects.
/// Plain data, read from JSON (camelCase names). Times in seconds unless named beats.
/// </summary>
public sealed record SynthRecipe
{
    /// <summary>Frames per second of the rendered clip.</summary>
    public int SampleRate { get; set; } = Synth.DefaultSampleRate;
    /// <summary>Beats per minute, for note lengths given in beats.</summary>
    public float Tempo { get; set; } = 120f;
    /// <summary>
    /// Renders a seamless loop: the clip is exactly as long as the longest layer's sequence
    /// (or <see cref="LengthBeats"/>), and release and echo tails wrap round to the start.
    /// </summary>
    public bool Loop { get; set; }
    /// <summary>Fixed length in beats; otherwise the sound lasts until its last tail dies out.</summary>
    public float? LengthBeats { get; set; }
    /// <summary>Seed of the noise oscillators: the same recipe always renders the same samples.</summary>
    public int Seed { get; set; } = 1;
    /// <summary>Factor on the final mix, after effects.</summary>
    public float Gain { get; set; } = 1f;
    /// <summary>When set, the mix is scaled so its peak is this fraction of full scale.</summary>
    public float? Normalize { get; set; }
    public List<SynthLayer> Layers { get; set; } = new();
    /// <summary>Effects on the whole mix, in order.</summary>
    public List<SynthEffect> Effects { get; set; } = new();
}

/// <summary>One oscillator voice playing a sequence of notes.</summary>
public sealed record SynthLayer
{
    /// <summary>"sine", "square", "saw", "triangle" or "noise".</summary>
    public string Wave { get; set; } = "sine";
    /// <summary>Square wave: the fraction of each period spent high (0.5 = even).</summary>
    public float Duty { get; set; } = 0.5f;
    public SynthEnvelope Envelope { get; set; } = new();
    public float Volume { get; set; } = 1f;
    /// <summary>Semitones added to every note.</summary>
    public int Transpose { get; set; }
    /// <summary>Fine tuning in cents.</summary>
    public float Detune { get; set; }
    /// <summary>Default note length in beats for pattern tokens without one.</summary>
    public float Beats { get; set; } = 1f;
    /// <summary>Fraction of each note's length that the key is held (release follows).</summary>
    public float Gate { get; set; } = 1f;
    /// <summary>Beats of silence before the layer's first note.</summary>
    public float Offset { get; set; }
    /// <summary>Times the sequence plays back to back.</summary>
    public int Repeat { get; set; } = 1;
    /// <summary>
    /// Notes as text: tokens separated by spaces, each NOTE[:beats]. NOTE is a name ("C5",
    /// "F#4", "Bb3"), a MIDI number ("72"), a chord joined with '+' ("C4+E4+G4"), a slide
    /// "G4>C5" (glides over the note) or a rest ("-").
    /// </summary>
    public string? Pattern { get; set; }
    /// <summary>Notes as objects (used after <see cref="Pattern"/> when both are given).</summary>
    public List<SynthNote>? Notes { get; set; }
    /// <summary>Seconds a pattern slide ("G4>C5") takes; default the note's held time.</summary>
    public float? SlideTime { get; set; }
    public SynthVibrato? Vibrato { get; set; }
    /// <summary>Effects on this layer alone, in order, before mixing.</summary>
    public List<SynthEffect> Effects { get; set; } = new();
}

/// <summary>A note, chord or rest. Length: <see cref="Seconds"/>, else <see cref="Beats"/>, else the layer's default.</summary>
public sealed record SynthNote
{
    /// <summary>Note name or MIDI number; absent with no chord = rest.</summary>
    public string? Note { get; set; }
    public List<string>? Chord { get; set; }
    public float? Beats { get; set; }
    public float? Seconds { get; set; }
    /// <summary>Pitch the note glides to (name or MIDI number).</summary>
    public string? SlideTo { get; set; }
    /// <summary>Seconds the glide takes; default the whole held part of the note.</summary>
    public float? SlideTime { get; set; }
    public float Velocity { get; set; } = 1f;
}

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1.</summary>
public sealed record SynthEnvelope
{
    public float Attack { get; set; } = 0.005f;
    public float Decay { get; set; } = 0.1f;
    public float Sustain { get; set; } = 0.7f;
    public float Release { get; set; } = 0.08f;
}

/// <summary>Pitch wobble: <see cref="Rate"/> in Hz, <see cref="Depth"/> in semitones, after <see cref="Delay"/> seconds of each note.</summary>
public sealed record SynthVibrato
{
    public float Rate { get; set; } = 5f;
    public float Depth { get; set; } = 0.2f;
    public float Delay { get; set; }
}

/// <summary>
/// An effect: "lowpass" / "highpass" (<see cref="Cutoff"/> Hz, <see cref="Resonance"/> = Q),
/// "echo" (<see cref="Time"/> s, <see cref="Feedback"/>, <see cref="Mix"/>), "gain"
/// (<see cref="Amount"/> = factor) or "softclip" (<see cref="Amount"/> = drive).
/// </summary>
public sealed record SynthEffect
{
    public string Type { get; set; } = "";
    public float Cutoff { get; set; } = 2000f;
    public float Resonance { get; set; } = 0.707f;
    public float Time { get; set; } = 0.25f;
    public float Feedback { get; set; } = 0.35f;
    public float Mix { get; set; } = 0.3f;
    public float Amount { get; set; } = 1f;
}
