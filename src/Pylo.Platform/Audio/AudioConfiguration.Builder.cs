/*
 * Turns a deserialised audio file into checked buses and groups, failing on the first fault with
 * an AudioConfigException that names the group and field. Build checks the buses first, since
 * groups are validated against that list, then prerenders recipes, then walks the groups and their
 * variations in file order. Recipe clips and decoded files are kept in two dictionaries, so
 * variations that refer to the same sound share one clip. In outline mode only the bus and group
 * fields are checked, and nothing is opened or synthesised.
 */
namespace Pylo.Platform.Audio;

public sealed partial class AudioConfiguration
{
    /// <summary>
    /// Checks a parsed file and makes its clips; recipes are rendered once per transposition. An
    /// outline makes no clips: its groups have no variations.
    /// </summary>
    sealed class Builder(AudioConfigFile file, FileOpener open, bool outline = false, SynthCache? cache = null)
    {
        /// <summary>
        /// Keyed by recipe name and transposition. Only successful renders are stored, so a failed
        /// recipe is tried again, and throws, when a variation asks for it.
        /// </summary>
        readonly Dictionary<(string, int), AudioClip> _rendered = new();
        readonly Dictionary<string, AudioClip> _decoded = new(StringComparer.Ordinal);

        public AudioConfiguration Build()
        {
            var buses = new List<Bus>();
            for (int i = 0; i < file.Buses.Count; i++)
            {
                var b = file.Buses[i];
                string f = $"buses[{i}]";
                if (string.IsNullOrWhiteSpace(b.Name)) throw new AudioConfigException(null, f + ".name", "a bus needs a name");
                if (buses.Any(x => x.Name == b.Name)) throw new AudioConfigException(null, f + ".name", $"bus '{b.Name}' is listed twice");
                // NaN compares false with both bounds, so it needs its own test.
                if (b.Volume is < 0 or > 1 || float.IsNaN(b.Volume)) throw new AudioConfigException(null, f + ".volume", $"bus '{b.Name}': volume {b.Volume} is outside 0..1");
                buses.Add(new Bus(b.Name, b.Volume));
            }
            // Runs after the bus checks, so a bad bus fails before time goes into synthesis, but
            // before the group checks, so Prerender has to cope with unchecked groups.
            if (!outline) Prerender();
            var groups = new List<Group>();
            for (int i = 0; i < file.Groups.Count; i++)
            {
                var g = file.Groups[i];
                // Without a name the group is identified by its zero-based position, such as "#0".
                if (string.IsNullOrWhiteSpace(g.Name)) throw new AudioConfigException($"#{i}", "name", "a sound group needs a name");
                if (groups.Any(x => x.Name == g.Name)) throw new AudioConfigException(g.Name, "name", "listed twice");
                groups.Add(BuildGroup(g, g.Name, buses));
            }
            return new AudioConfiguration(buses, groups);
        }

        Group BuildGroup(GroupConfig g, string name, List<Bus> buses)
        {
            if (string.IsNullOrWhiteSpace(g.Bus)) throw new AudioConfigException(name, "bus", "missing");
            if (!buses.Any(b => b.Name == g.Bus))
                throw new AudioConfigException(name, "bus", $"unknown bus '{g.Bus}' (known: {string.Join(", ", buses.Select(b => b.Name))})");
            if (g.Volume is < 0 or > 1 || float.IsNaN(g.Volume)) throw new AudioConfigException(name, "volume", $"{g.Volume} is outside 0..1");
            // Written as a negation so that NaN is rejected along with zero and negatives.
            if (!(g.Pitch > 0)) throw new AudioConfigException(name, "pitch", "must be above 0");
            // Zero is accepted: PlaySound applies a voice limit only when the value is above 0.
            if (g.MaxVoices < 0) throw new AudioConfigException(name, "maxVoices", "must not be negative");
            // Applies to outlines too, although their variations are then skipped unchecked.
            if (g.Variations is not { Count: > 0 }) throw new AudioConfigException(name, "variations", "at least one variation is needed");
            var variations = new List<SoundVariation>();
            for (int i = 0; i < (outline ? 0 : g.Variations.Count); i++)
            {
                var v = BuildVariation(g.Variations[i], name, $"variations[{i}]", i);
                // Compares final names, defaults included: one recipe used twice at the same
                // transposition needs an explicit name on one of them.
                if (variations.Any(x => x.Name == v.Name)) throw new AudioConfigException(name, $"variations[{i}].name", $"variation '{v.Name}' is listed twice");
                variations.Add(v);
            }
            return new Group(name, g.Bus, g.Volume, g.Loop, g.Pitch, g.MaxVoices, variations);
        }

        SoundVariation BuildVariation(VariationConfig v, string group, string field, int index)
        {
            // Counts fields that are present, so an empty string still counts as given.
            int sources = (v.File != null ? 1 : 0) + (v.Recipe != null ? 1 : 0) + (v.Synth != null ? 1 : 0);
            if (sources != 1) throw new AudioConfigException(group, field, "give exactly one of 'file', 'recipe' or 'synth'");
            // Unlike bus and group volumes, this one has no upper limit and may exceed 1.
            if (v.Volume < 0 || float.IsNaN(v.Volume)) throw new AudioConfigException(group, field + ".volume", "must not be negative");
            if (!(v.Pitch > 0)) throw new AudioConfigException(group, field + ".pitch", "must be above 0");
            AudioClip clip;
            string defaultName;
            if (v.File != null)
            {
                clip = Decode(v.File, group, field + ".file");
                defaultName = Path.GetFileNameWithoutExtension(v.File);
            }
            else if (v.Recipe != null)
            {
                if (!file.Recipes.TryGetValue(v.Recipe, out var recipe))
                    throw new AudioConfigException(group, field + ".recipe", $"no recipe named '{v.Recipe}' in 'recipes'");
                clip = Render(recipe, v.Recipe, v.Transpose, group, $"recipes.{v.Recipe}");
                // The sign is always written: recipe "lead" gives "lead+3" for 3, "lead-2" for -2
                // and plain "lead" for 0.
                defaultName = v.Transpose == 0 ? v.Recipe : $"{v.Recipe}{v.Transpose:+0;-0}";
            }
            else
            {
                // An inline synth belongs to one variation, so it bypasses the _rendered lookup;
                // group and index make its clip name.
                clip = RenderOnce(v.Synth!, $"{group}#{index}", v.Transpose, group, field + ".synth");
                defaultName = $"synth{index}";
            }
            return new SoundVariation(v.Name ?? defaultName, clip, v.Volume, v.Pitch);
        }

        /// <summary>
        /// Renders every named recipe and transposition the groups use (or takes them from the cache) on two worker threads, the
        /// music loops (most of the time) first. More threads finish sooner but compete with the
        /// window's creation at start-up. A recipe that fails is left for the ordered pass, which reports it.
        /// </summary>
        void Prerender()
        {
            // Missing variation lists and unknown recipe names are passed over here; BuildGroup
            // and BuildVariation report them later.
            var wanted = file.Groups.Where(g => g.Variations != null).SelectMany(g => g.Variations!)
                .Where(v => v.Recipe != null && file.Recipes.ContainsKey(v.Recipe))
                .Select(v => (v.Recipe!, v.Transpose)).Distinct()
                .OrderByDescending(k => file.Recipes[k.Item1] is { LengthBeats: float beats, Tempo: > 0 } r ? beats * 60 / r.Tempo : 0)
                .ToArray();
            var done = new System.Collections.Concurrent.ConcurrentDictionary<(string, int), AudioClip>();
            // NoBuffering hands out one key at a time, which keeps the longest-first order; chunks
            // could leave several long loops with one worker.
            var inOrder = System.Collections.Concurrent.Partitioner.Create(wanted, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
            Parallel.ForEach(inOrder, new ParallelOptions { MaxDegreeOfParallelism = 2 }, key =>
            {
                // Other exception types are not caught and surface from Parallel.ForEach as an
                // AggregateException.
                try { done[key] = Synthesise(Synth.Transposed(file.Recipes[key.Item1], key.Item2), key.Item1); }
                catch (SynthRecipeException) { }
            });
            // Copied after both workers have finished, because _rendered is a plain Dictionary and
            // must not be written concurrently.
            foreach (var (k, clip) in done) _rendered[k] = clip;
        }

        AudioClip Render(SynthRecipe recipe, string name, int transpose, string group, string field)
        {
            if (_rendered.TryGetValue((name, transpose), out var clip)) return clip;
            return _rendered[(name, transpose)] = RenderOnce(recipe, name, transpose, group, field);
        }

        /// <summary>
        /// Called from both prerender workers at once, so whatever it calls must tolerate
        /// concurrent use.
        /// </summary>
        AudioClip Synthesise(SynthRecipe recipe, string name) => cache != null ? cache.Render(recipe, name) : Synth.Render(recipe, name);

        AudioClip RenderOnce(SynthRecipe recipe, string name, int transpose, string group, string field)
        {
            // Appends the synth's own field to the caller's path, so the error points inside the
            // recipe, and keeps the cause as inner exception.
            try { return Synthesise(Synth.Transposed(recipe, transpose), name); }
            catch (SynthRecipeException e) { throw new AudioConfigException(group, $"{field}.{e.Field}", e.Problem, e); }
        }

        AudioClip Decode(string path, string group, string field)
        {
            // Matches the exact path text; paths differing only in case are opened and decoded
            // separately.
            if (_decoded.TryGetValue(path, out var clip)) return clip;
            var opened = open(path) ?? throw new AudioConfigException(group, field, $"sound file '{path}' not found");
            // The type comes from the extension the opener returns, not from the path, and is
            // lowercased so ".WAV" is looked up as ".wav".
            if (!ClipDecoder.Extensions.Contains(opened.Extension.ToLowerInvariant()))
                throw new AudioConfigException(group, field, $"'{path}': unsupported type '{opened.Extension}' (WAV, OGG, MP3)");
            clip = ClipDecoder.TryDecode(Path.GetFileNameWithoutExtension(path), opened.Data, opened.Extension)
                ?? throw new AudioConfigException(group, field, $"'{path}' is not a readable {opened.Extension.TrimStart('.').ToUpperInvariant()} sound");
            return _decoded[path] = clip;
        }
    }
}
