/*
 * Renders the whole sound configuration once and prints up to four tables from it: the level of
 * each group, the music loops, the tuning of the notes, and cues mixed over music. The tables get
 * their clips through the local function Take, which returns raw samples together with the gain to
 * apply, so each table does its own scaling. Sounds are reached by group name, which ties the
 * lists and note numbers here to the names in the configuration. The measurements are only
 * printed: they do not change the exit code.
 */
using System.Diagnostics;
using Pylo.Platform.Audio;
using static Pylo.Platform.Audio.SoundAnalysis;

namespace Pylo.Bench;

/// <summary>
/// Renders every sound group of the game with its own synthesiser and measures the mix: each
/// sound's peak, RMS and loudest 50 ms at its group volume; the perfect notes' fundamentals; the
/// music loops' length and wrap; and each cue over the music it plays against at every start
/// offset. `dotnet run -c Release --project bench/Pylo.Bench -- run sound-mix [folder] [--levels]` (a
/// folder also gets every clip as a WAV file; --levels stops after the table of levels).
/// </summary>
static class SoundMixBench
{
    static readonly string[] Music = { "bgm_title", "bgm_menu", "bgm_ingame" };
    static readonly string[] InGameCues = { "round", "go", "cut", "fail", "timeover", "gameover", "result" };

    [BenchRun("sound-mix")]
    static int SoundMix(string[] args)
    {
        var sw = Stopwatch.StartNew();
        var config = Pylo.Blueprints.SoundRig.Configuration;
        Console.WriteLine($"rendered {config.Groups.Count} groups in {sw.ElapsedMilliseconds} ms");
        bool levelsOnly = args.Contains("--levels");
        string? folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        if (folder != null) Directory.CreateDirectory(folder);

        // ToDictionary throws if two groups share a name, so names must be unique.
        var groups = config.Groups.ToDictionary(g => g.Name);
        (float[] X, float Gain, int Rate) Take(string name)
        {
            // An unknown name throws here; callers that allow for a missing group check groups
            // first. Only the first variation is measured and exported.
            var g = groups[name];
            var v = g.Variations[0];
            if (folder != null) WavEncoder.Write(v.Clip, Path.Combine(folder, name + ".wav"));
            // The samples come back unscaled. The gain is the product of both volumes: 0.5 for the
            // group and 0.8 for the variation give 0.4.
            return (ToFloats(v.Clip), g.Volume * v.Volume, v.Clip.SampleRate);
        }

        Console.WriteLine();
        Console.WriteLine("group        length   peak dBFS   RMS dBFS   loudest 50 ms   <200 Hz");
        foreach (var g in config.Groups)
        {
            var (x, gain, rate) = Take(g.Name);
            var scaled = x.Select(v => v * gain).ToArray();
            Console.WriteLine($"{g.Name,-12} {x.Length / (double)rate,6:0.00} s {Decibels(Peak(scaled)),9:0.0} {Decibels(Rms(scaled)),10:0.0} {Decibels(MaxWindowRms(scaled, rate, 0.05, g.Loop)),13:0.0} {EnergyBelow(scaled, rate, 200) * 100,8:0}%");
        }

        if (levelsOnly) return 0;
        Console.WriteLine();
        Console.WriteLine("music loops: bars at 4 beats are in the recipe; wrap step = |last - first| sample");
        foreach (var m in Music.Where(groups.ContainsKey))
        {
            var (x, gain, rate) = Take(m);
            // When a loop repeats, the last sample is followed by the first, so a large step
            // between them can be heard as a click. With last 0.02, first -0.01 and gain 0.5 the
            // step prints as 0.0150.
            Console.WriteLine($"{m,-12} {x.Length / (double)rate,6:0.00} s, wrap step {Math.Abs(x[^1] - x[0]) * gain:0.0000}, loudest 400 ms {Decibels(MaxWindowRms(x.Select(v => v * gain).ToArray(), rate, 0.4, true)):0.0} dBFS");
        }

        Console.WriteLine();
        Console.WriteLine("note  expected Hz  measured Hz   cents   peak dBFS  loudest 50 ms");
        double previous = 0;
        bool rising = true;
        double worstCents = 0, minLoud = double.MaxValue, maxLoud = double.MinValue;
        // The groups 01 to 29 must all exist, since Take is called without a check.
        for (int k = 1; k <= 29; k++)
        {
            string name = k.ToString("00");
            var (x, gain, rate) = Take(name);
            double f = Fundamental(x, rate);
            double expected = NoteName.Frequency(Pylo.Blueprints.SoundRig.PerfectNoteMidi(k));
            double cents = Cents(f, expected);
            double loud = Decibels(MaxWindowRms(x.Select(v => v * gain).ToArray(), rate));
            // One note that is not above the note before it clears the flag for good; previous
            // starts at 0 so that the first note passes.
            rising &= f > previous;
            previous = f;
            worstCents = Math.Max(worstCents, Math.Abs(cents));
            minLoud = Math.Min(minLoud, loud);
            maxLoud = Math.Max(maxLoud, loud);
            Console.WriteLine($"{name}    {expected,9:0.0}  {f,11:0.0}  {cents,6:+0.0;-0.0}  {Decibels(Peak(x) * gain),9:0.0}  {loud,12:0.0}");
        }
        Console.WriteLine($"notes: {(rising ? "strictly rising" : "NOT rising")}, worst {worstCents:0.0} cents off, loudest-50-ms spread {maxLoud - minLoud:0.0} dB");

        Console.WriteLine();
        Console.WriteLine("cue over music (every start offset):  cue - music loudest 50 ms   worst peak dBFS   offsets clipping");
        void Over(string cue, string music)
        {
            if (!groups.ContainsKey(cue) || !groups.ContainsKey(music)) return;
            var (c, cg, rate) = Take(cue);
            var (m, mg, _) = Take(music);
            var mix = WorstMix(c, cg, m, mg);
            // Subtracting decibels compares loudness: a cue at -10 dBFS over music at -16 dBFS
            // prints +6.0. The cue's rate serves for both clips, so they need to share one sample
            // rate.
            double over = Decibels(MaxWindowRms(c.Select(v => v * cg).ToArray(), rate)) - Decibels(MaxWindowRms(m.Select(v => v * mg).ToArray(), rate, 0.05, true));
            Console.WriteLine($"{cue,-9} over {music,-11} {over,+12:+0.0;-0.0} dB {Decibels(mix.WorstPeak),20:+0.00;-0.00} {mix.ClippingShare * 100,15:0.000}%");
        }
        foreach (var c in InGameCues) Over(c, "bgm_ingame");
        foreach (var k in new[] { 1, 5, 11, 15, 22, 29 }) Over(k.ToString("00"), "bgm_ingame");
        foreach (var m in Music) Over("button", m);
        Console.WriteLine($"done in {sw.ElapsedMilliseconds} ms");
        return 0;
    }
}
