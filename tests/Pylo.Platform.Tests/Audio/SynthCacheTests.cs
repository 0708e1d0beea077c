using System.Runtime.CompilerServices;
using Pylo.Platform.Audio;

namespace Pylo.Platform.Tests.Audio;

/// <summary>The rendered sounds kept in a file between starts.</summary>
public sealed class SynthCacheTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pylo-synthcache-" + Guid.NewGuid().ToString("N"));
    string CacheFile => Path.Combine(_dir, "sounds.cache");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static string Here([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;
    static readonly Lazy<string> GameSounds = new(() =>
        File.ReadAllText(Path.GetFullPath(Path.Combine(Here(), "../../../src/Pylo/resources/Audio/pylo_sounds.json"))));

    // Three short recipes, one used at two transpositions: four clips.
    const string Small = """
        {
          "buses": [ { "name": "BusEffect" } ],
          "recipes": {
            "blip": { "layers": [ { "wave": "square", "pattern": "C6:0.05" } ] },
            "thud": { "seed": 3, "layers": [ { "wave": "noise", "pattern": "C2:0.1" } ] },
            "tone": { "layers": [ { "wave": "sine", "pattern": "E5:0.08" } ] }
          },
          "groups": [
            { "name": "a", "bus": "BusEffect", "variations": [ { "recipe": "blip" }, { "recipe": "blip", "transpose": 5 } ] },
            { "name": "b", "bus": "BusEffect", "variations": [ { "recipe": "thud" }, { "recipe": "tone" } ] }
          ]
        }
        """;

    static void AssertSameSounds(AudioConfiguration expected, AudioConfiguration actual)
    {
        Assert.Equal(expected.Groups.Select(g => g.Name), actual.Groups.Select(g => g.Name));
        foreach (var (e, a) in expected.Groups.Zip(actual.Groups))
        {
            Assert.Equal(e.Variations.Select(v => (v.Name, v.Clip.Name, v.Clip.SampleRate, v.Clip.Channels)),
                a.Variations.Select(v => (v.Name, v.Clip.Name, v.Clip.SampleRate, v.Clip.Channels)));
            foreach (var (ev, av) in e.Variations.Zip(a.Variations))
                Assert.True(ev.Clip.Samples.AsSpan().SequenceEqual(av.Clip.Samples), $"{e.Name}/{ev.Name} differs from a fresh rendering");
        }
    }

    [Fact]
    public void The_game_sounds_come_from_the_cache_on_a_second_start_sample_for_sample()
    {
        var fresh = AudioConfiguration.Parse(GameSounds.Value);

        var first = new SynthCache(CacheFile);
        Assert.False(first.WasReadable);
        AssertSameSounds(fresh, AudioConfiguration.Parse(GameSounds.Value, cache: first));
        Assert.True(first.Rendered > 10);
        Assert.True(File.Exists(CacheFile));

        var second = new SynthCache(CacheFile);
        Assert.True(second.WasReadable);
        var written = File.GetLastWriteTimeUtc(CacheFile);
        AssertSameSounds(fresh, AudioConfiguration.Parse(GameSounds.Value, cache: second));
        Assert.Equal((0, first.Rendered), (second.Rendered, second.Reused)); // nothing synthesised
        Assert.Equal(written, File.GetLastWriteTimeUtc(CacheFile));          // and nothing rewritten
    }

    [Fact]
    public void A_changed_recipe_is_rendered_again_and_the_cache_rewritten_without_the_old_one()
    {
        AudioConfiguration.Parse(Small, cache: new SynthCache(CacheFile));
        string changed = Small.Replace("C6:0.05", "D6:0.05");

        var cache = new SynthCache(CacheFile);
        var config = AudioConfiguration.Parse(changed, cache: cache);
        Assert.Equal((2, 2), (cache.Rendered, cache.Reused)); // blip at both transpositions
        AssertSameSounds(AudioConfiguration.Parse(changed), config);

        var again = new SynthCache(CacheFile);
        AudioConfiguration.Parse(changed, cache: again);
        Assert.Equal((0, 4), (again.Rendered, again.Reused));
        // Going back to the old recipe misses: the rewritten file no longer holds it.
        var back = new SynthCache(CacheFile);
        AudioConfiguration.Parse(Small, cache: back);
        Assert.Equal(2, back.Rendered);
    }

    public static TheoryData<string> Damage => new() { "truncated", "one byte changed", "empty", "garbage", "only the header" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_is_ignored_and_written_anew(string damage)
    {
        AudioConfiguration.Parse(Small, cache: new SynthCache(CacheFile));
        var bytes = File.ReadAllBytes(CacheFile);
        byte[] damaged = damage switch
        {
            "truncated" => bytes[..(bytes.Length * 2 / 3)],
            "one byte changed" => bytes.Select((b, i) => i == bytes.Length / 2 ? (byte)(b ^ 0x01) : b).ToArray(),
            "empty" => Array.Empty<byte>(),
            "garbage" => Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 + 7)).ToArray(),
            _ => bytes[..12],
        };
        File.WriteAllBytes(CacheFile, damaged);

        var cache = new SynthCache(CacheFile);
        Assert.False(cache.WasReadable);
        AssertSameSounds(AudioConfiguration.Parse(Small), AudioConfiguration.Parse(Small, cache: cache));
        Assert.Equal(4, cache.Rendered);

        var after = new SynthCache(CacheFile);
        Assert.True(after.WasReadable);
        AudioConfiguration.Parse(Small, cache: after);
        Assert.Equal((0, 4), (after.Rendered, after.Reused));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_costs_only_the_rendering()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var cache = new SynthCache(Path.Combine(blocker, "sounds.cache"));
        var config = AudioConfiguration.Parse(Small, cache: cache);
        AssertSameSounds(AudioConfiguration.Parse(Small), config);
        Assert.False(cache.Save());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_key_covers_every_field_of_the_recipe_and_the_transposition()
    {
        var recipe = Synth.Parse("""{ "layers": [ { "wave": "saw", "pattern": "A4" } ] }""");
        string key = SynthCache.KeyOf(recipe);
        Assert.Equal(key, SynthCache.KeyOf(Synth.Parse("""{ "layers": [ { "wave": "saw", "pattern": "A4" } ] }""")));
        Assert.NotEqual(key, SynthCache.KeyOf(recipe with { Gain = 0.9f }));
        Assert.NotEqual(key, SynthCache.KeyOf(Synth.Transposed(recipe, 1)));
        Assert.NotEqual(key, SynthCache.KeyOf(recipe with { Layers = [recipe.Layers[0] with { Envelope = recipe.Layers[0].Envelope with { Release = 0.5f } }] }));
    }
}
