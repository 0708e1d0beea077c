using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Pylo.Servers.Wire;

/// <summary>
/// Checks a statistics report body: one JSON object with exactly the keys of the begin (or end)
/// report, in their order, nested objects likewise, each value of its type; a score and a play
/// time not below 0. Returns null when the body is sound, else what is wrong with it.
/// </summary>
public static class ReportValidator
{
    static readonly string[] BeginKeys = ["matchID", "player", "tournament"];
    static readonly string[] EndKeys = ["matchID", "player", "tournament", "score", "playTime"];
    static readonly string[] PlayerKeys = ["skillzID", "country", "displayName"];
    static readonly string[] TournamentKeys = ["type", "isCash", "entryPoint", "entryCash"];

    /// <summary>The longest texts taken, in characters: the report is stored and shown on the page.</summary>
    public const int MaxDisplayName = 100, MaxCountry = 64, MaxTournamentType = 100;

    public sealed record Facts(ulong MatchId, int? Score, int? PlayTime);

    public static string? Check(byte[] body, bool end, out Facts? facts)
    {
        facts = null;
        // Checked first: the parser leaves property names undecoded until they are read.
        if (!Utf8.IsValid(body)) return "the body is not UTF-8 text";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e) { return $"the body is not JSON: {e.Message}"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (Keys(root, end ? EndKeys : BeginKeys, "the body") is { } bad) return bad;
            if (!root.GetProperty("matchID").TryGetUInt64Strict(out var matchId)) return "matchID is not an unsigned 64-bit integer";
            var player = root.GetProperty("player");
            if (Keys(player, PlayerKeys, "player") is { } badPlayer) return badPlayer;
            if (!player.GetProperty("skillzID").TryGetUInt64Strict(out _)) return "player.skillzID is not an unsigned 64-bit integer";
            if (Text(player, "country", MaxCountry, "player.country") is { } badCountry) return badCountry;
            if (Text(player, "displayName", MaxDisplayName, "player.displayName") is { } badName) return badName;
            var t = root.GetProperty("tournament");
            if (Keys(t, TournamentKeys, "tournament") is { } badT) return badT;
            if (Text(t, "type", MaxTournamentType, "tournament.type") is { } badType) return badType;
            if (t.GetProperty("isCash").ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "tournament.isCash is not true or false";
            if (!t.GetProperty("entryPoint").TryGetInt32Strict(out _)) return "tournament.entryPoint is not a 32-bit integer";
            var cash = t.GetProperty("entryCash");
            if (cash.ValueKind != JsonValueKind.Number || !cash.TryGetDouble(out var c) || !double.IsFinite(c)) return "tournament.entryCash is not a number";
            int? score = null, playTime = null;
            if (end)
            {
                if (!root.GetProperty("score").TryGetInt32Strict(out var s)) return "score is not a 32-bit integer";
                if (s < 0) return "score is below 0";
                if (!root.GetProperty("playTime").TryGetInt32Strict(out var p)) return "playTime is not a 32-bit integer";
                if (p < 0) return "playTime is below 0";
                (score, playTime) = (s, p);
            }
            facts = new Facts(matchId, score, playTime);
            return null;
        }
    }

    /// <summary>The request body of the list call, {"count":N}; null when sound.</summary>
    public static string? CheckListRequest(byte[] body)
    {
        if (!Utf8.IsValid(body)) return "the body is not UTF-8 text";
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            if (Keys(doc.RootElement, ["count"], "the body") is { } bad) return bad;
            if (!doc.RootElement.GetProperty("count").TryGetInt32Strict(out var n)) return "count is not a 32-bit integer";
            return n < 0 ? "count is below 0" : null;
        }
        catch (JsonException e) { return $"the body is not JSON: {e.Message}"; }
    }

    static string? Text(JsonElement parent, string key, int maxChars, string what)
    {
        var e = parent.GetProperty(key);
        if (e.ValueKind != JsonValueKind.String) return $"{what} is not a text";
        return e.GetString()!.Length > maxChars ? $"{what} is longer than {maxChars} characters" : null;
    }

    static string? Keys(JsonElement e, string[] expected, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) return $"{what} is not a JSON object";
        // Compared in place (every report passes here); the names are listed only for the message.
        int i = 0;
        foreach (var p in e.EnumerateObject())
            if (i == expected.Length || !p.NameEquals(expected[i++])) return Mismatch(e, expected, what);
        return i == expected.Length ? null : Mismatch(e, expected, what);
    }

    static string Mismatch(JsonElement e, string[] expected, string what)
    {
        var seen = e.EnumerateObject().Select(p => p.Name).ToList();
        return $"{what} has the keys [{Shown(seen)}], expected [{string.Join(",", expected)}]";
    }

    static string Shown(List<string> keys)
    {
        var s = string.Join(",", keys.Take(12).Select(k => k.Length > 40 ? k[..40] + "…" : k));
        return keys.Count > 12 ? s + ",…" : s;
    }

    // A JSON number without fraction or exponent only: 1.0 or 1e3 are not integer keys of this report.
    static bool TryGetUInt64Strict(this JsonElement e, out ulong v)
    {
        v = 0;
        return e.ValueKind == JsonValueKind.Number && IsPlainInteger(e) && e.TryGetUInt64(out v);
    }

    static bool TryGetInt32Strict(this JsonElement e, out int v)
    {
        v = 0;
        return e.ValueKind == JsonValueKind.Number && IsPlainInteger(e) && e.TryGetInt32(out v);
    }

    static bool IsPlainInteger(JsonElement e) => System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e).IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0;
}
