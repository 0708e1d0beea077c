using System.Globalization;
using System.Text.Json.Nodes;
using Pylo.Platform.Tournament;

namespace Pylo.Servers.Tournament;

/// <summary>A match template as the service plays it: the game's template and what the server reads from it.</summary>
public sealed record ServedTemplate(MatchTemplate Template)
{
    public const int DefaultDeadlineHours = 24;

    public string Id => Template.Id;

    /// <summary>One seed per UTC day for everybody, entries paired within their day.</summary>
    public bool IsDaily => Template.GameParameters.TryGetValue("mode", out var m) && m == "daily";

    public TimeSpan Deadline => TimeSpan.FromHours(DeadlineHours(Template) ?? DefaultDeadlineHours);

    /// <summary>The template's "deadlineHours" parameter: null when absent, NaN when it is no number of hours from 0 to a year.</summary>
    public static double? DeadlineHours(MatchTemplate t)
    {
        if (!t.GameParameters.TryGetValue("deadlineHours", out var h)) return null;
        return double.TryParse(h, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= 24 * 366 ? v : double.NaN;
    }

    /// <summary>The entry fee: sandbox cash for a cash template, else points.</summary>
    public long FeePoints => Template.IsCash ? 0 : Template.EntryPoints ?? 0;
    public long FeeCents => Template.IsCash ? (long)Math.Round((Template.EntryCash ?? 0) * 100.0) : 0;

    /// <summary>The UTC day an entry at <paramref name="now"/> belongs to ("" for a template that is not daily).</summary>
    public string DayOf(DateTimeOffset now) => IsDaily ? now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";

    /// <summary>The seed of a daily template's day: the day as the number yyyyMMdd.</summary>
    public static long DaySeed(string day) => long.Parse(day.Replace("-", ""), CultureInfo.InvariantCulture);

    /// <summary>The template in the game's file shape.</summary>
    public JsonObject ToJson()
    {
        var t = Template;
        var parameters = new JsonObject();
        foreach (var (k, v) in t.GameParameters) parameters[k] = v;
        var o = new JsonObject { ["id"] = t.Id, ["name"] = t.Name, ["description"] = t.Description };
        if (t.EntryPoints is { } p) o["entryPoints"] = p;
        o["isCash"] = t.IsCash;
        if (t.EntryCash is { } c) o["entryCash"] = Math.Round((double)c, 2);
        o["players"] = t.Players;
        o["gameParameters"] = parameters;
        if (t.Seed is { } s) o["seed"] = s;
        return o;
    }
}

/// <summary>The templates the service serves, read once at start with the game's own loader.</summary>
public sealed class ServedTemplates
{
    public ServedTemplates(string? file)
    {
        IReadOnlyList<MatchTemplate> list;
        if (file == null) list = TournamentTemplates.Parse(TournamentTemplates.BuiltInJson(), "built-in templates");
        else
        {
            string json;
            try { json = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new TournamentSettingsException($"--templates: '{file}' cannot be read: {e.Message}", e);
            }
            list = TournamentTemplates.Parse(json, $"templates file '{file}'");
        }
        foreach (var t in list)
            if (ServedTemplate.DeadlineHours(t) is double.NaN)
                throw new TournamentSettingsException(
                    $"templates file '{file}': entry '{t.Id}', field 'gameParameters.deadlineHours' must be a number of hours above 0 and up to a year, not '{t.GameParameters["deadlineHours"]}'.");
        All = list.Select(t => new ServedTemplate(t)).ToList();
    }

    public IReadOnlyList<ServedTemplate> All { get; }

    public ServedTemplate? Find(string? id) => All.FirstOrDefault(t => t.Id == id);

    public string Json() => new JsonArray(All.Select(t => (JsonNode)t.ToJson()).ToArray()).ToJsonString();
}
