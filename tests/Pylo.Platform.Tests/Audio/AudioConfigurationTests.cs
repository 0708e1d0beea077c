/*
 * Tests AudioConfiguration, which turns JSON with buses, recipes and groups into clips and
 * settings, or throws an AudioConfigException naming the group and field at fault. One test parses
 * the game's real samples file and applies it to an AudioManager on a silent device. The others
 * build small JSON texts around the shared Buses fragment and hand file variations in through
 * Files, an in-memory opener, so that only the sample file and the OGG fixture are read from disk.
 */
using System.Runtime.CompilerServices;
using Pylo.Platform.Audio;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tests.Audio;

public class AudioConfigurationTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so fixtures are found in the source tree
    /// and need no copying to the output folder. The tests therefore need the sources to be where
    /// they were built.
    /// </summary>
    static string Here([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
    static string Fixture(string name) => Path.Combine(Here(), "Fixtures", name);
    /// <summary>
    /// Three levels up from the Audio folder is the root that holds both tests and src.
    /// </summary>
    static string SamplesPath => Path.GetFullPath(Path.Combine(Here(), "../../../src/Pylo/resources/Audio/samples.json"));

    /// <summary>
    /// A bare property, not a whole object: each test splices it between its own braces. BusEffect
    /// gives no volume, which must be accepted.
    /// </summary>
    const string Buses = """ "buses": [ { "name": "BusEffect" }, { "name": "BusBgm", "volume": 0.5 } ] """;

    /// <summary>
    /// Paths must match a key exactly. An unknown path gives null, which the parser reports as "not
    /// found"; a known path without an extension is passed on as WAV.
    /// </summary>
    static AudioConfiguration.FileOpener Files(Dictionary<string, byte[]> files) => path =>
        files.TryGetValue(path, out var data) ? (data, Path.GetExtension(path) is "" ? ".wav" : Path.GetExtension(path)) : null;

    /// <summary>
    /// Guards the shipped sample file itself: an edit that drops a bus, renames a group or makes a
    /// clip too loud, too quiet or too long fails here.
    /// </summary>
    [Fact]
    public void Sample_configuration_loads_into_a_manager_with_pleasant_levels()
    {
        var config = AudioConfiguration.Parse(File.ReadAllText(SamplesPath));
        using var host = new HeadlessHost();
        var audio = new AudioManager(new NullAudioDevice());
        host.AddSystem(audio);
        audio.Apply(config);

        foreach (var bus in new[] { "BusBgm", "BusEffect", "BusVoice" }) Assert.True(audio.HasBus(bus));
        Assert.True(audio.GetGroup("bgm_bed")!.Loop);
        // One beat at 100 bpm is 0.6 s, and 16 of them make 9.6 s. A bed of any other length would
        // loop off the beat.
        Assert.Equal(9.6, audio.GetGroup("bgm_bed")!.Variations[0].Clip.Length, 3); // 16 beats at 100 bpm
        Assert.Equal(new[] { "click", "click-high" }, audio.GetGroup("button")!.Variations.Select(v => v.Name));
        foreach (var g in audio.Groups)
            foreach (var v in g.Variations)
            {
                Assert.InRange(v.Clip.Peak(), 0.3f, 0.95f); // audible, with headroom
                // The upper limit leaves room for the 9.6 s bed, the lower one catches clips that
                // rendered to almost nothing.
                Assert.InRange(v.Clip.Length, 0.02, 12);
            }
        Assert.InRange(audio.GetGroup("cut")!.Variations[0].Clip.Length, 0.05, 0.4); // a short thunk
        // PlaySound returns null for a name it does not know, so a voice here proves that the
        // group was applied and can be played.
        Assert.NotNull(audio.PlaySound("chime"));
    }

    [Fact]
    public void File_variations_decode_wav_and_ogg_and_transposed_recipes_render_once_each()
    {
        // 4410 mono frames of a sine that peaks at 0.5, well inside the 16-bit range, so nothing
        // clips on encoding.
        var wav = WavEncoder.Encode(AudioClip.FromFloats("w", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray()));
        var files = new Dictionary<string, byte[]>
        {
            ["Audio/blip.wav"] = wav,
            ["Audio/tone.ogg"] = File.ReadAllBytes(Fixture("tone.ogg")), // 0.25 s, 22.05 kHz stereo
        };
        // With two dollar signs only double braces interpolate, so the single braces of the JSON
        // stay literal.
        var config = AudioConfiguration.Parse($$"""
            { {{Buses}},
              "recipes": { "ping": { "layers": [ { "pattern": "C5:0.2" } ] } },
              "groups": [
                { "name": "files", "bus": "BusEffect", "variations": [ { "file": "Audio/blip.wav" }, { "file": "Audio/tone.ogg", "volume": 0.5 } ] },
                { "name": "01", "bus": "BusEffect", "variations": [ { "recipe": "ping" } ] },
                { "name": "02", "bus": "BusEffect", "variations": [ { "recipe": "ping", "transpose": 2 } ] },
                { "name": "03", "bus": "BusEffect", "variations": [ { "recipe": "ping" } ] } ] }
            """, Files(files));

        var v = config.Groups[0].Variations;
        // The variation has no name of its own and takes the file's, without folder or extension.
        Assert.Equal(("blip", 4410, 1), (v[0].Name, v[0].Clip.FrameCount, v[0].Clip.Channels));
        Assert.Equal(WavEncoder.Encode(v[0].Clip), wav); // 16-bit PCM survives the round trip
        Assert.Equal((2, 22050, 0.5f), (v[1].Clip.Channels, v[1].Clip.SampleRate, v[1].Volume));
        Assert.Equal(0.25, v[1].Clip.Length, 2);
        // Groups 01 and 03 use the same recipe with no transposition, so they must share one clip
        // object. Rendering it again for each group would fail here even if the samples were
        // equal.
        Assert.Same(config.Groups[1].Variations[0].Clip, config.Groups[3].Variations[0].Clip);
        // Group 02 differs only in its transposition, so this fails if clips are shared by recipe
        // name alone.
        Assert.NotEqual(config.Groups[1].Variations[0].Clip.Samples, config.Groups[2].Variations[0].Clip.Samples);
    }

    /// <summary>
    /// Each row holds one faulty group, then the expected group name, the start of the field path
    /// and a piece of the message. Apart from that one fault the group is valid, so no other error
    /// can be the one reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "cut", "bus": "BusNope", "variations": [ { "recipe": "ping" } ] }""", "cut", "bus", "BusNope")]
    [InlineData("""{ "name": "cut", "variations": [ { "recipe": "ping" } ] }""", "cut", "bus", "missing")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "volume": 1.5, "variations": [ { "recipe": "ping" } ] }""", "cut", "volume", "0..1")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "variations": [] }""", "cut", "variations", "at least one")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "variations": [ { "recipe": "pong" } ] }""", "cut", "variations[0].recipe", "pong")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "variations": [ { } ] }""", "cut", "variations[0]", "exactly one")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "variations": [ { "recipe": "ping", "file": "a.wav" } ] }""", "cut", "variations[0]", "exactly one")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "variations": [ { "file": "Audio/none" } ] }""", "cut", "variations[0].file", "not found")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "variations": [ { "file": "Audio/junk.ogg" } ] }""", "cut", "variations[0].file", "not a readable OGG")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "variations": [ { "file": "Audio/notes.txt" } ] }""", "cut", "variations[0].file", "unsupported")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "variations": [ { "synth": { "layers": [ { "pattern": "C4 X9" } ] } } ] }""", "cut", "variations[0].synth.layers[0].pattern", "X9")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "variations": [ { "recipe": "ping" }, { "recipe": "ping" } ] }""", "cut", "variations[1].name", "twice")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "lop": true, "variations": [ { "recipe": "ping" } ] }""", "cut", "lop", "unknown field")]
    [InlineData("""{ "name": "cut", "bus": "BusEffect", "volume": "loud", "variations": [ { "recipe": "ping" } ] }""", "cut", "volume", "")]
    public void Bad_groups_are_reported_by_group_and_field(string group, string name, string field, string mention)
    {
        // Both files exist, so these rows get past the "not found" check: the first fails because
        // its five bytes are no OGG stream, the second because of its extension.
        var files = new Dictionary<string, byte[]> { ["Audio/junk.ogg"] = new byte[] { 1, 2, 3, 4, 5 }, ["Audio/notes.txt"] = new byte[] { 65 } };
        var json = $$"""{ {{Buses}}, "recipes": { "ping": { "layers": [ { "pattern": "C5" } ] } }, "groups": [ {{group}} ] }""";
        var e = Assert.Throws<AudioConfigException>(() => AudioConfiguration.Parse(json, Files(files)));
        Assert.Equal(name, e.Group);
        // Only the start is compared, so a row may name "variations[0]" and still accept a deeper
        // path below it.
        Assert.StartsWith(field, e.Field);
        Assert.Contains(mention, e.Message);
        Assert.Contains($"sound group '{name}'", e.Message);
    }

    /// <summary>
    /// These faults lie outside a single group's fields: a repeated or missing bus name, a repeated
    /// group name, and a text whose bus object is never closed.
    /// </summary>
    [Theory]
    [InlineData("""{ "buses": [ { "name": "A" }, { "name": "A" } ] }""", "buses[1].name")]
    [InlineData("""{ "buses": [ { "volume": 1 } ] }""", "buses[0].name")]
    [InlineData("""{ "buses": [ { "name": "A" } ], "groups": [ { "name": "g", "bus": "A", "variations": [ { "recipe": "r" } ] }, { "name": "g" } ] }""", "name")]
    [InlineData("""{ "buses": [ { "name": "A" ] }""", "buses")]
    public void Bad_buses_and_malformed_text_are_reported(string json, string field)
    {
        // Only the third row contains the recipe text. Swapping in an inline synth makes its first
        // group valid without a recipes section, so the repeated name "g" is what gets reported,
        // ahead of the second group's missing bus.
        var e = Assert.Throws<AudioConfigException>(() => AudioConfiguration.Parse(json.Replace("\"recipe\": \"r\"", "\"synth\": { \"layers\": [ { \"pattern\": \"C4\" } ] }")));
        Assert.StartsWith(field, e.Field);
    }
}
