/*
 * Turns the JSON of the service's answers into the backend's own types. SendAsync passes each body
 * through TryParse, and its callers then read single fields with Text, Long, Int and Time, or
 * whole objects with ParseEntry and ParseBalance. A missing required field throws
 * TournamentServiceException, while optional ones become null, zero or DateTime.MinValue. The
 * helpers are static and share no state.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pylo.Platform.Tournament;

public sealed partial class ConnectedBackend
{
    /// <summary>An entry of the service as it stands, under the history's id <paramref name="id"/>.</summary>
    static EntryStanding ParseEntry(ulong id, JsonNode e)
    {
        var opponents = (e["opponents"]?.AsArray() ?? new JsonArray())
            .Select(o => new OpponentStanding(
                new TournamentPlayer(PlayerNumber(Text(o, "playerId")), Text(o, "displayName"), "", "", IsCurrentPlayer: false),
                ParseState(Text(o, "state")),
                o!["score"] is JsonValue s ? s.GetValue<int>() : null))
            .ToList();
        // A missing or unknown result reads as null, so Watch goes on asking about a rejected
        // entry until a known one arrives.
        MatchOutcome? result = e["result"]?.GetValue<string>() switch
        {
            "win" => MatchOutcome.Win,
            "lose" => MatchOutcome.Lose,
            "tie" => MatchOutcome.Tie,
            _ => null,
        };
        return new EntryStanding(id, ParseState(Text(e, "state")), e["reason"]?.GetValue<string>(), result, opponents);
    }

    /// <summary>
    /// A new state word at the service needs a case here; until then Watch takes the exception for
    /// a failed turn and asks again.
    /// </summary>
    static EntryState ParseState(string state) => state switch
    {
        "open" => EntryState.Open,
        "paired" => EntryState.Paired,
        "submitted" => EntryState.Submitted,
        "verified" => EntryState.Verified,
        "rejected" => EntryState.Rejected,
        "forfeit" => EntryState.Forfeit,
        "settled" => EntryState.Settled,
        _ => throw new TournamentServiceException($"an entry state the game does not know: '{state}'"),
    };

    static TournamentBalance? ParseBalance(JsonNode? b) =>
        b == null ? null : new TournamentBalance(b["points"]?.GetValue<int>() ?? 0, b["cash"]?.GetValue<decimal>() ?? 0m);

    /// <summary>The service's player id ("p" and 16 hexadecimal digits) as the number the platform's players carry.</summary>
    internal static ulong PlayerNumber(string playerId) =>
        playerId.Length > 1 && ulong.TryParse(playerId.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong n)
            ? n
            : BitConverter.ToUInt64(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(playerId)), 0);

    /// <summary>
    /// Null for an empty or non-JSON body lets SendAsync still return the status, which Refused
    /// then names in its message.
    /// </summary>
    static JsonNode? TryParse(string text)
    {
        if (text.Length == 0) return null;
        try { return JsonNode.Parse(text); }
        catch (JsonException) { return null; }
    }

    static string? ErrorText(JsonNode? body) => body is JsonObject o && o["error"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    static string Text(JsonNode? node, string field) =>
        node?[field] is JsonValue v && v.TryGetValue(out string? s) ? s
            : throw new TournamentServiceException($"the service's answer has no text '{field}'");

    static long Long(JsonNode? node, string field) =>
        node?[field] is JsonValue v && v.TryGetValue(out long n) ? n
            : throw new TournamentServiceException($"the service's answer has no number '{field}'");

    /// <summary>
    /// Checked, so 2147483648 throws OverflowException instead of wrapping to -2147483648.
    /// </summary>
    static int Int(JsonNode? node, string field) => checked((int)Long(node, field));

    /// <summary>
    /// Text without an offset is taken as UTC and any other is converted: 12:00+02:00 becomes 10:00
    /// UTC. An unreadable time does not cost the leaderboard its row.
    /// </summary>
    static DateTime Time(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out string? s) && DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? t : DateTime.MinValue;
}
