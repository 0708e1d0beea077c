using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pylo;

/// <summary>A replay file that cannot be used; the message says why in one line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// A match's replay: what fixes the match (seed, play mode, template) and the fixed steps of its
/// taps and run starts, with what the match ended on (its submitted score, placements and end),
/// which the verifier checks. A small JSON text.
/// </summary>
public sealed record Replay(
    string AppVersion,
    long Seed,
    int Mode,
    string TemplateId,
    IReadOnlyList<int> Taps,
    IReadOnlyList<int> RunStarts,
    IReadOnlyList<int> PausedGaps,
    IReadOnlyList<int> ScoreAfterTap,
    int Score,
    int Placements,
    string End,
    int EndStep)
{
    public const int FormatVersion = 1;
    public const string TimeUp = "timeUp", LivesOut = "livesOut", GaveUp = "gaveUp";
    static readonly string[] Ends = { TimeUp, LivesOut, GaveUp };

    /// <summary>The tower's schedule for playing this replay back.</summary>
    public TapSchedule Schedule => new(Taps, RunStarts, End == GaveUp ? EndStep : null, PausedGaps);

    public string ToJson() => new JsonObject
    {
        ["format"] = FormatVersion,
        ["app"] = AppVersion,
        ["seed"] = Seed,
        ["mode"] = Mode,
        ["template"] = TemplateId,
        ["taps"] = Ints(Taps),
        ["runs"] = Ints(RunStarts),
        ["pausedGaps"] = Ints(PausedGaps),
        ["scoreAfterTap"] = Ints(ScoreAfterTap),
        ["score"] = Score,
        ["placements"] = Placements,
        ["end"] = End,
        ["endStep"] = EndStep,
    }.ToJsonString();

    static JsonArray Ints(IEnumerable<int> v) => new(v.Select(x => (JsonNode)x).ToArray());

    /// <summary>Reads a replay; throws <see cref="ReplayFormatException"/> for anything but one of this format version.</summary>
    public static Replay Parse(string text)
    {
        JsonObject o;
        // A key given twice would be read as either value: refused with the rest of the malformed.
        var strict = new JsonDocumentOptions { AllowDuplicateProperties = false };
        try { o = JsonNode.Parse(text, null, strict) as JsonObject ?? throw new ReplayFormatException("not a replay (not a JSON object)"); }
        catch (JsonException e) when (e.LineNumber == null)
        {
            var key = System.Text.RegularExpressions.Regex.Match(e.Message, "'([^']*)'");
            throw new ReplayFormatException(key.Success ? $"not a replay (the key '{key.Groups[1].Value}' appears twice)" : $"not a replay ({e.Message})");
        }
        catch (JsonException e) { throw new ReplayFormatException($"not a replay (malformed JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1})"); }
        int format = Get<int>(o, "format");
        if (format != FormatVersion)
            throw new ReplayFormatException($"replay format version {format} is not supported (this game reads version {FormatVersion})");
        var r = new Replay(Get<string>(o, "app"), Get<long>(o, "seed"), Get<int>(o, "mode"), Get<string>(o, "template"),
            IntList(o, "taps"), IntList(o, "runs"), IntList(o, "pausedGaps"), IntList(o, "scoreAfterTap"),
            Get<int>(o, "score"), Get<int>(o, "placements"), Get<string>(o, "end"), Get<int>(o, "endStep"));
        if (r.Mode is not (1 or 2)) throw new ReplayFormatException($"replay field 'mode' is 1 or 2, not {r.Mode}");
        if (!Ends.Contains(r.End)) throw new ReplayFormatException($"replay field 'end' is one of {string.Join(", ", Ends)}, not '{r.End}'");
        if (r.ScoreAfterTap.Count != r.Taps.Count) throw new ReplayFormatException("replay fields 'taps' and 'scoreAfterTap' differ in length");
        for (int i = 1; i < r.Taps.Count; i++)
            if (r.Taps[i] <= r.Taps[i - 1]) throw new ReplayFormatException($"replay field 'taps' is not increasing at entry {i + 1}");
        if (r.Taps.Any(t => t < 1) || r.RunStarts.Any(t => t < 0)) throw new ReplayFormatException("replay steps are negative");
        return r;
    }

    /// <summary>Reads a replay file; a missing or unreadable file is a <see cref="ReplayFormatException"/> too.</summary>
    public static Replay Load(string path)
    {
        string text;
        try { text = BoundedFile.ReadAllText(path); }
        catch (BoundedFileException e) { throw new ReplayFormatException($"cannot read it: {e.Message}"); }
        return Parse(text);
    }

    static T Get<T>(JsonObject o, string name)
    {
        var node = o[name] ?? throw new ReplayFormatException($"replay field '{name}' is missing");
        try { return node.GetValue<T>(); }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        { throw new ReplayFormatException($"replay field '{name}' is not a {(typeof(T) == typeof(string) ? "text" : "whole number")}"); }
    }

    static IReadOnlyList<int> IntList(JsonObject o, string name)
    {
        if (o[name] is not JsonArray a) throw new ReplayFormatException($"replay field '{name}' is missing or not a list");
        var list = new int[a.Count];
        for (int i = 0; i < a.Count; i++)
        {
            try { list[i] = a[i]!.GetValue<int>(); }
            catch (Exception e) when (e is InvalidOperationException or FormatException or NullReferenceException)
            { throw new ReplayFormatException($"replay field '{name}' entry {i + 1} is not a whole number"); }
        }
        return list;
    }
}
