using System.Text.Json;
using System.Text.RegularExpressions;
using Pylo.Platform.Resources;

namespace Pylo.Platform.Audio;

/// <summary>A checked configuration with every clip decoded or rendered, ready for <see cref="AudioManager.Apply"/>.</summary>
public sealed partial class AudioConfiguration
{
    /// <summary>A checked bus.</summary>
    public sealed record Bus(string Name, float Volume);
    /// <summary>A checked group with its clips made.</summary>
    public sealed record Group(string Name, string Bus, float Volume, bool Loop, float Pitch, int MaxVoices, IReadOnlyList<SoundVariation> Variations);

    public IReadOnlyList<Bus> Buses { get; }
    public IReadOnlyList<Group> Groups { get; }

    AudioConfiguration(IReadOnlyList<Bus> buses, IReadOnlyList<Group> groups)
    {
        Buses = buses;
        Groups = groups;
    }

    /// <summary>Reads a sound file by resource path: its bytes and extension with the dot, or null if absent.</summary>
    public delegate (byte[] Data, string Extension)? FileOpener(string path);

    /// <summary>Opens files from the <see cref="ResourceStore"/>.</summary>
    public static (byte[] Data, string Extension)? OpenResource(string path)
    {
        var file = ResourceStore.FindFile(path);
        return file == null ? null : (File.ReadAllBytes(file), Path.GetExtension(file));
    }

    /// <summary>
    /// Loads a JSON resource (path without extension) with <see cref="ResourceStore.LoadText"/>; with
    /// a <paramref name="cache"/>, recipes rendered before are taken from it and the cache is saved.
    /// </summary>
    public static AudioConfiguration LoadResource(string path, SynthCache? cache = null)
    {
        var json = ResourceStore.LoadText(path) ?? throw new AudioConfigException(null, "(file)", $"resource '{path}' not found");
        return Parse(json, null, cache);
    }

    /// <summary>
    /// The buses and groups of a JSON resource without their sounds (no rendering, no decoding):
    /// applied with <see cref="AudioManager.ApplyOutline"/> so names exist while the sounds are made.
    /// </summary>
    public static AudioConfiguration LoadOutline(string path)
    {
        var json = ResourceStore.LoadText(path) ?? throw new AudioConfigException(null, "(file)", $"resource '{path}' not found");
        return ParseOutline(json);
    }

    /// <summary>Parses and checks the buses and groups only (see <see cref="LoadOutline"/>).</summary>
    public static AudioConfiguration ParseOutline(string json) => Parse(json, null, null, outline: true);

    /// <summary>True for an outline: groups without variations.</summary>
    public bool IsOutline { get; private init; }

    /// <summary>
    /// Parses, checks and renders (through <paramref name="cache"/> when given, which is then saved);
    /// throws <see cref="AudioConfigException"/> naming the group and field at fault.
    /// </summary>
    public static AudioConfiguration Parse(string json, FileOpener? openFile = null, SynthCache? cache = null)
    {
        var config = Parse(json, openFile, cache, outline: false);
        cache?.Save();
        return config;
    }

    static AudioConfiguration Parse(string json, FileOpener? openFile, SynthCache? cache, bool outline)
    {
        AudioConfigFile file;
        try
        {
            file = JsonSerializer.Deserialize<AudioConfigFile>(json, Synth.JsonOptions) ?? throw new AudioConfigException(null, "(root)", "empty configuration");
        }
        catch (JsonException e)
        {
            throw FromJson(e, json);
        }
        var config = new Builder(file, openFile ?? OpenResource, outline, cache).Build();
        return outline ? new AudioConfiguration(config.Buses, config.Groups) { IsOutline = true } : config;
    }

    [GeneratedRegex(@"^\$\.groups\[(\d+)\]\.?(.*)$", RegexOptions.IgnoreCase)]
    private static partial Regex GroupPath();

    /// <summary>Turns a JSON reader error into one naming the group when the path lies inside one.</summary>
    static AudioConfigException FromJson(JsonException e, string json)
    {
        string path = e.Path ?? "$";
        string problem = e.Message.Split(" Path:")[0];
        if (problem.Contains("could not be mapped")) problem = "unknown field";
        else if (e.LineNumber is long line) problem += $" (line {line + 1})";
        var m = GroupPath().Match(path);
        if (!m.Success) return new AudioConfigException(null, path.TrimStart('$', '.'), problem, e);
        string? name = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var groups = doc.RootElement.EnumerateObject().FirstOrDefault(p => p.NameEquals("groups") || p.Name.Equals("groups", StringComparison.OrdinalIgnoreCase)).Value;
            int index = int.Parse(m.Groups[1].Value);
            if (groups.ValueKind == JsonValueKind.Array && index < groups.GetArrayLength()
                && groups[index].ValueKind == JsonValueKind.Object && groups[index].TryGetProperty("name", out var n))
                name = n.ToString();
        }
        catch (JsonException) { } // malformed text: no group to name
        return new AudioConfigException(name ?? $"#{m.Groups[1].Value}", m.Groups[2].Value, problem, e);
    }
}
