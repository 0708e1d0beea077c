using Pylo.Platform.Audio;

namespace Pylo.Platform.Tests.Audio;

public class SynthTests
{
    static SynthRecipe Tone(string pattern, string wave = "sine", SynthEnvelope? env = null, float tempo = 60) => new()
    {
        Tempo = tempo,
        Layers = { new SynthLayer { Wave = wave, Pattern = pattern, Envelope = env ?? new SynthEnvelope() } },
    };

    static double Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        return Math.Sqrt(s / Math.Max(1, x.Length));
    }

    static int RisingCrossings(ReadOnlySpan<float> x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0 && x[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#4", 66)]
    [InlineData("Bb3", 58)]
    [InlineData("c5", 72)]
    [InlineData("C-1", 0)]
    [InlineData("72", 72)]
    [InlineData("H4", null)]
    [InlineData("C", null)]
    [InlineData("128", null)]
    [InlineData("G9", 127)]
    [InlineData("A9", null)]
    public void Note_names_and_numbers(string text, int? midi) => Assert.Equal(midi, NoteName.TryParse(text));

    [Fact]
    public void Same_recipe_renders_the_same_samples_and_the_seed_changes_the_noise()
    {
        var recipe = new SynthRecipe
        {
            Layers =
            {
                new SynthLayer { Wave = "noise", Pattern = "C4:0.5" },
                new SynthLayer { Wave = "saw", Pattern = "C4+E4 G4>C5", Vibrato = new SynthVibrato() },
            },
            Effects = { new SynthEffect { Type = "echo", Time = 0.1f } },
        };
        var a = Synth.RenderSamples(recipe);
        Assert.Equal(a, Synth.RenderSamples(recipe));
        Assert.Equal(a, Synth.RenderSamples(Synth.Parse(System.Text.Json.JsonSerializer.Serialize(recipe, Synth.JsonOptions))));
        Assert.NotEqual(a, Synth.RenderSamples(recipe with { Seed = 2 }));
    }

    [Fact]
    public void Envelope_rises_holds_at_sustain_and_releases_to_silence_below_full_scale()
    {
        var env = new SynthEnvelope { Attack = 0.1f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f };
        var clip = Synth.Render(Tone("A4:0.5", env: env));
        var x = Synth.RenderSamples(Tone("A4:0.5", env: env));
        int ms = 44100 / 1000;
        Assert.Equal(0.7, clip.Length, 2); // held 0.5 s + release 0.2 s
        Assert.True(clip.Peak() is > 0.9f and <= 1f);
        Assert.True(Rms(x.AsSpan(0, 10 * ms)) < 0.1 * Rms(x.AsSpan(95 * ms, 10 * ms))); // attack ramp
        Assert.Equal(0.5 / Math.Sqrt(2), Rms(x.AsSpan(300 * ms, 100 * ms)), 2); // sustain level
        Assert.True(Rms(x.AsSpan(x.Length - 5 * ms)) < 0.02); // dies out
        Assert.True(Math.Abs(clip.Samples[^1]) < 50);

        var normal = Synth.Render(Tone("A4:0.5", wave: "square") with { Normalize = 0.5f });
        Assert.Equal(0.5f, normal.Peak(), 3);
    }

    [Fact]
    public void Pitch_follows_the_note_and_slides_glide_between_notes()
    {
        var a4 = Synth.RenderSamples(Tone("A4:1", env: new SynthEnvelope { Attack = 0, Decay = 0, Sustain = 1, Release = 0.001f }));
        Assert.InRange(RisingCrossings(a4.AsSpan(0, 44100)), 439, 441);

        var slide = Synth.RenderSamples(Tone("A4>A5:1", env: new SynthEnvelope { Sustain = 1, Decay = 0 }));
        int early = RisingCrossings(slide.AsSpan(0, 4410)), late = RisingCrossings(slide.AsSpan(39690, 4410));
        Assert.InRange(early, 44, 50);
        Assert.InRange(late, 84, 90);

        var chord = Synth.RenderSamples(Tone("C4+E4+G4:0.2"));
        var single = Synth.RenderSamples(Tone("C4:0.2"));
        Assert.True(Rms(chord) > 1.3 * Rms(single));
    }

    [Fact]
    public void Sequence_lengths_follow_tempo_and_a_loop_folds_its_tail_into_the_start()
    {
        var env = new SynthEnvelope { Release = 0.3f, Sustain = 1, Decay = 0 };
        var layer = new SynthLayer { Pattern = "C5 - E5:2", Envelope = env };
        var oneShot = Synth.Render(new SynthRecipe { Tempo = 120, Layers = { layer } });
        Assert.Equal(2.0 + 0.3, oneShot.Length, 2); // 4 beats at 120 bpm, then the release

        var loop = Synth.RenderSamples(new SynthRecipe { Tempo = 120, Loop = true, Layers = { layer with { Offset = 1 } } });
        Assert.Equal(44100 * 2.5, loop.Length); // 1 beat offset + 4 beats
        // The first beat is a rest, so what sounds there is the last note's release wrapped round.
        Assert.True(Rms(loop.AsSpan(0, 4410)) > 0.05);
        Assert.True(Rms(loop.AsSpan(13230, 4410)) < 0.001);
    }

    [Fact]
    public void Lowpass_removes_highs_and_echo_repeats_after_its_delay()
    {
        var bright = Tone("C6:0.3", wave: "square");
        var dark = bright with { Effects = [new SynthEffect { Type = "lowpass", Cutoff = 300 }] };
        Assert.True(Rms(Synth.RenderSamples(dark)) < 0.3 * Rms(Synth.RenderSamples(bright)));

        var blip = Tone("A4:0.05", env: new SynthEnvelope { Attack = 0.001f, Decay = 0.02f, Sustain = 0, Release = 0.01f });
        var echoed = Synth.RenderSamples(blip with { Effects = [new SynthEffect { Type = "echo", Time = 0.2f, Feedback = 0.5f, Mix = 0.5f }] });
        Assert.True(Rms(echoed.AsSpan(8820, 2205)) > 0.05);  // 0.2 s: first repeat
        Assert.True(Rms(echoed.AsSpan(4410, 2205)) < 0.001); // silence between
        Assert.True(echoed.Length > 0.55 * 44100);           // repeats ring on
    }

    [Theory]
    [InlineData("""{"layers":[{"pattern":"H4"}]}""", "layers[0].pattern", "'H4'")]
    [InlineData("""{"layers":[{"pattern":"C4:x"}]}""", "layers[0].pattern", "bad length")]
    [InlineData("""{"layers":[{"wave":"organ","pattern":"C4"}]}""", "layers[0].wave", "organ")]
    [InlineData("""{"layers":[{"pattern":"C4","envelope":{"sustain":2}}]}""", "layers[0].envelope.sustain", "0..1")]
    [InlineData("""{"layers":[{"notes":[{"note":"C4","beats":0}]}]}""", "layers[0].notes[0]", "above 0")]
    [InlineData("""{"layers":[{"pattern":"C4"}],"effects":[{"type":"reverb"}]}""", "effects[0].type", "reverb")]
    [InlineData("""{"layers":[{"pattern":"C4","atack":1}]}""", "layers[0].atack", "unknown field")]
    [InlineData("""{"layers":[]}""", "layers", "at least one")]
    [InlineData("""{"layers":[{"wave":"sine"}]}""", "layers[0]", "pattern or notes")]
    public void Bad_recipes_name_the_field(string json, string field, string mention)
    {
        var e = Assert.Throws<SynthRecipeException>(() => Synth.RenderSamples(Synth.Parse(json)));
        Assert.Contains(field, e.Field);
        Assert.Contains(mention, e.Message);
    }

    [Fact]
    public void Notes_as_objects_accept_midi_numbers_chords_and_rests()
    {
        var recipe = Synth.Parse("""
            { "tempo": 60, "layers": [ { "notes": [
                { "note": 69, "seconds": 0.5 }, { "beats": 0.5 }, { "chord": ["C4", 64, "G4"], "slideTo": "C5" } ] } ] }
            """);
        var x = Synth.RenderSamples(recipe);
        Assert.Equal(2.0 + 0.08, x.Length / 44100.0, 2);
        Assert.True(Rms(x.AsSpan(26460, 8820)) < 0.001); // the rest, after the first note's release
    }
}
