/*
 * Turns a JSON text into checked match templates and formats an entry fee for display. Load picks
 * the text, from a given file or the embedded resource, and hands it to Parse, which walks the
 * array and has ParseEntry build one template per object. The first fault found ends the load with
 * a TournamentSettingsException, so a caller gets the whole list or nothing. No state changes
 * between calls; EntryText works on a finished template alone.
 */
using System.Globalization;
using System.Text.Json;

namespace Pylo.Platform.Tournament;

/// <summary>
/// The lobby's match templates: a JSON array of objects with the fields id, name, description,
/// entryPoints, isCash, entryCash, players, gameParameters (text → text) and seed. The built-in
/// set is a resource of this assembly; a file can replace it. Everything is checked at load, so
/// a bad file is refused at start with the entry and field that are wrong.
/// </summary>
public static class TournamentTemplates
{
    /// <summary>
    /// Must equal the manifest name of the embedded resource exactly, as the lookup is
    /// case-sensitive.
    /// </summary>
    const string ResourceName = "Pylo.Platform.Tournament.templates.json";

    /// <summary>
    /// ParseEntry refuses names outside this set, so a new field must be added here as well as read
    /// there. Case counts: "Seed" is refused.
    /// </summary>
    static readonly HashSet<string> Fields = new(StringComparer.Ordinal)
        { "id", "name", "description", "entryPoints", "isCash", "entryCash", "players", "gameParameters", "seed" };

    /// <summary>The templates of <paramref name="file"/>, or the built-in ones when it is null; <paramref name="setting"/> names the file's source in errors.</summary>
    public static IReadOnlyList<MatchTemplate> Load(string? file, string setting = TournamentSettings.TemplatesVariable)
    {
        if (file == null) return Parse(BuiltInJson(), "built-in templates");
        string json;
        // Only a BoundedFileException is turned into a settings error that names the setting;
        // other exceptions pass through unchanged.
        try { json = BoundedFile.ReadAllText(file); }
        catch (BoundedFileException e)
        {
            throw new TournamentSettingsException($"{setting}: '{file}' cannot be read: {e.Message}", e);
        }
        return Parse(json, $"templates file '{file}'");
    }

    public static string BuiltInJson()
    {
        // The runtime returns null, not an exception, for an unknown resource name, hence the
        // explicit throw.
        using var s = typeof(TournamentTemplates).Assembly.GetManifestResourceStream(ResourceName)
                      ?? throw new InvalidOperationException($"The resource '{ResourceName}' is missing from the build.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Parses and checks a templates document; <paramref name="source"/> opens every error message.</summary>
    public static IReadOnlyList<MatchTemplate> Parse(string json, string source)
    {
        JsonDocument doc;
        // Comments and a comma after the last item are accepted, so a hand-edited file may contain
        // them.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new TournamentSettingsException($"{source}: not valid JSON ({e.Message})", e); }
        // Elements are readable only until the document is disposed, so ParseEntry copies strings
        // and numbers out of them.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new TournamentSettingsException($"{source}: the document must be an array of templates.");
            var list = new List<MatchTemplate>();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var t = ParseEntry(e, source, index);
                // Ids are compared by ordinal, so "duel" and "Duel" can both appear. The index
                // counts from 0: a clash in the third entry is reported as entry 2.
                if (!ids.Add(t.Id)) throw Error(source, index, t.Id, "id", $"'{t.Id}' is used by an earlier entry");
                list.Add(t);
                index++;
            }
            if (list.Count == 0) throw new TournamentSettingsException($"{source}: there must be at least one template.");
            return list;
        }
    }

    static MatchTemplate ParseEntry(JsonElement e, string source, int index)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(source, index, null, null, "must be an object");
        // Read before the other fields so that later errors can name the entry by its id.
        string? id = e.TryGetProperty("id", out var idEl) && idEl.ValueKind == JsonValueKind.String ? idEl.GetString() : null;
        if (string.IsNullOrWhiteSpace(id)) throw Error(source, index, null, "id", "must be a non-empty text");
        // Runs before the known fields are read, so a misspelt "player" is reported as an unknown
        // field, not as a missing "players".
        foreach (var p in e.EnumerateObject())
            if (!Fields.Contains(p.Name)) throw Error(source, index, id, p.Name, "is not a template field");

        Exception Bad(string field, string what) => Error(source, index, id, field, what);

        string name = Text(e, "name", required: true, Bad)!;
        string description = Text(e, "description", required: false, Bad) ?? "";
        int? points = null;
        if (Present(e, "entryPoints", out var pe))
        {
            // The kind is tested first because TryGetInt32 throws on a value that is not a number.
            // It returns false for 1.5 and for 3000000000, which exceeds 32 bits.
            if (pe.ValueKind != JsonValueKind.Number || !pe.TryGetInt32(out int v) || v < 0) throw Bad("entryPoints", $"must be a whole number of 0 or more, not {pe.GetRawText()}");
            points = v;
        }
        bool isCash = false;
        if (Present(e, "isCash", out var ce))
        {
            if (ce.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad("isCash", $"must be true or false, not {ce.GetRawText()}");
            isCash = ce.GetBoolean();
        }
        float? cash = null;
        if (Present(e, "entryCash", out var ke))
        {
            // The upper bound is inclusive: 1000000 passes and 1000001 is refused. The check is
            // made on the double, before it is narrowed to float.
            if (ke.ValueKind != JsonValueKind.Number || !ke.TryGetDouble(out double v) || !double.IsFinite(v) || v < 0 || v > 1e6)
                throw Bad("entryCash", $"must be an amount of 0 or more, not {ke.GetRawText()}");
            cash = (float)v;
        }
        // Unlike the other numbers this one has no default, and an explicit null counts as
        // missing.
        if (!Present(e, "players", out var ple)) throw Bad("players", "is missing");
        if (ple.ValueKind != JsonValueKind.Number || !ple.TryGetInt32(out int players) || players < 1 || players > 16)
            throw Bad("players", $"must be a whole number from 1 to 16, not {ple.GetRawText()}");
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Present(e, "gameParameters", out var ge))
        {
            if (ge.ValueKind != JsonValueKind.Object) throw Bad("gameParameters", "must be an object of texts");
            foreach (var p in ge.EnumerateObject())
            {
                // A null is refused here, while a null top-level optional field counts as absent.
                // An empty text is accepted.
                if (p.Value.ValueKind != JsonValueKind.String) throw Bad($"gameParameters.{p.Name}", $"must be a text, not {p.Value.GetRawText()}");
                parameters[p.Name] = p.Value.GetString()!;
            }
        }
        long? seed = null;
        if (Present(e, "seed", out var se))
        {
            // Takes the full signed 64-bit range, negatives included. An absent seed stays null
            // and so remains distinct from a seed of 0.
            if (se.ValueKind != JsonValueKind.Number || !se.TryGetInt64(out long v)) throw Bad("seed", $"must be a whole number, not {se.GetRawText()}");
            seed = v;
        }
        return new MatchTemplate(id, name, description, points, isCash, cash, players, parameters, seed);
    }

    /// <summary>
    /// Treats an explicit JSON null like an absent field. The element must be an object, which
    /// ParseEntry checks first, since TryGetProperty throws on other kinds.
    /// </summary>
    static bool Present(JsonElement e, string field, out JsonElement value) =>
        e.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>
    /// Gives null only for an absent optional field. A required text must hold more than white
    /// space, yet it is returned untrimmed; an optional one may be empty.
    /// </summary>
    static string? Text(JsonElement e, string field, bool required, Func<string, string, Exception> bad)
    {
        if (!Present(e, field, out var v)) return required ? throw bad(field, "is missing") : null;
        if (v.ValueKind != JsonValueKind.String) throw bad(field, $"must be a text, not {v.GetRawText()}");
        var s = v.GetString()!;
        if (required && s.Trim().Length == 0) throw bad(field, "must not be empty");
        return s;
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller. With index 2, id "duel" and field
    /// "players", the message reads: entry 2 ('duel'), field 'players' is missing. The closing full
    /// stop is added here, so the problem text comes without one.
    /// </summary>
    static TournamentSettingsException Error(string source, int index, string? id, string? field, string what)
    {
        string entry = id == null ? $"entry {index}" : $"entry {index} ('{id}')";
        return new TournamentSettingsException(field == null ? $"{source}: {entry} {what}." : $"{source}: {entry}, field '{field}' {what}.");
    }

    /// <summary>How the lobby shows a template's entry fee: "Free", "5 pts" or "$1.50".</summary>
    public static string EntryText(MatchTemplate t)
    {
        // Cash goes first, but only when the template is marked as cash. With isCash false,
        // entryCash 1.5 and entryPoints 5 the result is "5 pts"; null and 0 both fail the test and
        // fall through.
        if (t.IsCash && t.EntryCash is > 0) return "$" + t.EntryCash.Value.ToString("0.00", CultureInfo.InvariantCulture);
        if (t.EntryPoints is > 0) return $"{t.EntryPoints.Value} pts";
        return "Free";
    }
}
