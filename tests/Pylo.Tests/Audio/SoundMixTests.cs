/*
 * Measures the rendered clips straight from their samples and holds them to limits on pitch,
 * loudness, clipping, loop seams and length. Small helpers look a group up by name in
 * SoundRig.Configuration and read its first variation; decoded samples sit in a shared cache, and
 * each measurement applies the gain itself. The second class drives a real host instead: it
 * applies SoundRig.Outline, asks for sounds, then applies the full configuration and expects the
 * waiting requests to play.
 */
using Pylo.Blueprints;
using static Pylo.Platform.Audio.SoundAnalysis;

namespace Pylo.Tests.Audio;

/// <summary>
/// The game's rendered sounds, measured from their samples at their group volumes. Samples only, no
/// host and no singleton: outside the game collection.
/// </summary>
public class SoundMixTests
{
    /// <summary>
    /// Single throws on a missing or a duplicate name, so a renamed group fails its tests instead
    /// of being passed over.
    /// </summary>
    static AudioConfiguration.Group G(string name) => SoundRig.Configuration.Groups.Single(g => g.Name == name);
    /// <summary>
    /// Holds samples before any gain. Callers share the cached array, so they must scale into a new
    /// one and never write to it.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, float[]> Floats = new();
    static float[] Samples(string name) => Floats.GetOrAdd(name, n => ToFloats(G(n).Variations[0].Clip));
    /// <summary>
    /// Group volume times variation volume; the bus volume is not part of it.
    /// </summary>
    static float Gain(string name) => G(name).Volume * G(name).Variations[0].Volume;
    static int Rate(string name) => G(name).Variations[0].Clip.SampleRate;
    static double Loudest50Ms(string name) =>
        Decibels(MaxWindowRms(Samples(name).Select(v => v * Gain(name)).ToArray(), Rate(name), 0.05, G(name).Loop));

    static readonly string[] MusicGroups = { "bgm_title", "bgm_menu", "bgm_ingame" };

    /// <summary>
    /// The numbers become group names "01" to "29" through the "00" format.
    /// </summary>
    public static TheoryData<int> Notes => new(Enumerable.Range(1, 29));

    [Theory, MemberData(nameof(Notes))]
    public void Each_perfect_note_is_its_scale_degree_above_the_one_before_at_even_loudness(int number)
    {
        string name = number.ToString("00");
        double f = Fundamental(Samples(name), Rate(name));
        // Ten cents is a tenth of a semitone, so a note off by one scale step cannot pass.
        Assert.InRange(Cents(f, NoteName.Frequency(SoundRig.PerfectNoteMidi(number))), -10, 10);
        Assert.InRange(f, 380, 2100); // a musical range: G4 up to about two octaves
        if (number > 1)
        {
            string below = (number - 1).ToString("00");
            Assert.True(f > Fundamental(Samples(below), Rate(below)), $"{name} is not above {below}");
        }
        // Compared with note 01, not with the note before: steps of up to 1 dB could otherwise add
        // up to 28 dB by note 29.
        Assert.InRange(Loudest50Ms(name) - Loudest50Ms("01"), -1, 1);
    }

    public static TheoryData<string, string> CuesOverMusic()
    {
        var data = new TheoryData<string, string>();
        // Takes every group that does not loop, the notes included, so a newly added cue is
        // checked against the music without a change here.
        var cues = SoundRig.Configuration.Groups.Where(g => !g.Loop).Select(g => g.Name);
        foreach (var c in cues)
            foreach (var m in MusicGroups) data.Add(c, m);
        return data;
    }

    [Theory, MemberData(nameof(CuesOverMusic))]
    public void No_effect_over_the_music_reaches_full_scale_at_its_worst_start_offset(string cue, string music)
    {
        var mix = WorstMix(Samples(cue), Gain(cue), Samples(music), Gain(music));
        // The worst offset, mixed out sample by sample as the device would.
        var (c, cg, m, mg) = (Samples(cue), Gain(cue), Samples(music), Gain(music));
        float peak = 0;
        // The music index wraps as its loop does: in a loop of 100 samples with offset 98, cue
        // sample 3 meets music sample 1.
        for (int i = 0; i < c.Length; i++)
            peak = Math.Max(peak, Math.Abs(c[i] * cg + m[(mix.WorstOffset + i) % m.Length] * mg));
        // Mixing again by hand checks WorstMix itself, to four decimals, before its clipping share
        // is relied on.
        Assert.Equal(mix.WorstPeak, peak, 4);
        Assert.True(peak < 1f, $"{cue} over {music} peaks at {peak:0.000}");
        Assert.Equal(0, mix.ClippingShare);
    }

    /// <summary>
    /// In amplitude, 6 to 10 dB is about 2 to 3.2 times the music's loudest 50 ms.
    /// </summary>
    [Theory]
    [InlineData("round", "bgm_ingame")]
    [InlineData("go", "bgm_ingame")]
    [InlineData("cut", "bgm_ingame")]
    [InlineData("fail", "bgm_ingame")]
    [InlineData("01", "bgm_ingame")]
    [InlineData("29", "bgm_ingame")]
    [InlineData("button", "bgm_title")]
    [InlineData("button", "bgm_menu")]
    public void Game_cues_sit_6_to_10_dB_over_the_loudest_moments_of_the_music(string cue, string music) =>
        Assert.InRange(Loudest50Ms(cue) - Loudest50Ms(music), 6, 10);

    [Fact]
    public void The_music_loops_are_long_distinct_and_seamless()
    {
        foreach (var name in MusicGroups)
        {
            var g = G(name);
            Assert.True(g.Loop, name);
            Assert.Equal("BusBgm", g.Bus);
            var x = Samples(name);
            Assert.True(x.Length / (double)Rate(name) >= 20, $"{name} is {x.Length / (double)Rate(name):0.0} s"); // 8 bars or more
            // When the loop wraps, the last sample is followed by the first, so a large difference
            // between them would be heard as a click.
            Assert.True(Math.Abs(x[^1] - x[0]) < 0.02f, $"{name} wraps with a step");
        }
        var clips = MusicGroups.Select(n => G(n).Variations[0].Clip).ToList();
        // Distinctness is judged by length alone: two different loops with equal frame counts
        // would fail here.
        Assert.Equal(3, clips.Select(c => c.FrameCount).Distinct().Count());
    }

    [Fact]
    public void Game_over_is_done_when_the_result_popup_opens()
    {
        var x = Samples("gameover");
        int at2s = 2 * Rate("gameover");
        // A clip of two seconds or less has no tail to measure, and slicing it there could throw,
        // so its peak counts as 0.
        float after = x.Length > at2s ? Peak(x.AsSpan(at2s)) * Gain("gameover") : 0;
        Assert.True(Decibels(after) < -40, $"game over still at {Decibels(after):0} dBFS after 2 s");
    }

    [Fact]
    public void Cut_and_fail_carry_a_transient_small_speakers_play()
    {
        // At least 40 % of the energy must lie above 200 Hz.
        foreach (var name in new[] { "cut", "fail" })
            Assert.True(EnergyBelow(Samples(name), Rate(name), 200) < 0.6, name);
    }
}

/// <summary>The rendered sounds reaching a host that asked for them first.</summary>
[Collection("Game")]
public class SoundArrivalTests : GameTest
{
    [Fact]
    public void Cues_asked_for_before_the_sounds_are_rendered_play_when_they_arrive()
    {
        var audio = Host.GetSystem<AudioManager>();
        var warnings = new List<string>();
        void OnWritten(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        // The handler goes on before the first request, so a warning about a sound that is not
        // there yet is caught too.
        Log.Written += OnWritten;
        try
        {
            audio.Apply(SoundRig.Outline);
            var sound = BF_Sound.Instance;
            sound.Init();
            sound.SetBusVolume("BusBgm", 0.4f);
            sound.PlayBgm("bgm_title");
            sound.PlayEffect("round");
            Host.Step();
            Assert.False(audio.IsSoundGroupPlaying("bgm_title"));

            // The bus volume and both requests were made before this second Apply and must survive
            // it; the single voice checked below shows that the music was not started twice.
            audio.Apply(SoundRig.Configuration);
            Host.Step();
            Assert.True(audio.IsSoundGroupPlaying("bgm_title"));
            Assert.True(audio.IsSoundGroupPlaying("round"));
            Assert.Equal(0.4f, audio.GetBusVolume("BusBgm"));
            Assert.Single(audio.VoicesOfGroup("bgm_title"));
        }
        finally { Log.Written -= OnWritten; }
        Assert.Empty(warnings);
    }
}
