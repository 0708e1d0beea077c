/*
 * Holds a table of requests with the answer each must get, and runs them in order against a server
 * whose address the caller gives. Cases yields the table lazily; RunAsync sends each entry through
 * Calls.SendBytes, compares status, error text, body and media type, and gathers the differences
 * as text instead of stopping at the first. The caller asserts that the list is empty, so one run
 * reports every broken case. Accepted reports are stored by the server, so a run leaves data
 * behind.
 */
using System.Net;
using System.Text.Json;

namespace Pylo.Servers.Tests;

/// <summary>
/// Every endpoint's good and bad requests, run against one server (SQLite here, PostgreSQL in
/// <see cref="PostgresTests"/>). The server is expected to hold the demo data.
/// </summary>
public static class EndpointTable
{
    /// <summary>
    /// Raw, when given, is sent in place of Body; it exists for bytes a string cannot hold. A null
    /// SendType sends the body with no content type, and a null AnswerType means the answer's type
    /// is not checked.
    /// </summary>
    public sealed record Case(string Name, string Method, string Path, string? Body, Dictionary<string, string?> Headers,
        HttpStatusCode Status, string? SendType = "application/json", string? AnswerType = "application/json", byte[]? Raw = null);

    /// <summary>The bytes of <paramref name="json"/> with each "@" made the byte 0xFF, which no UTF-8 text holds.</summary>
    static byte[] NotUtf8(string json) => [.. System.Text.Encoding.UTF8.GetBytes(json).SelectMany(b => b == (byte)'@' ? new byte[] { 0xFF } : [b])];

    const string BeginPath = "/api/skillz/match/begin", EndPath = "/api/skillz/match/end";

    /// <summary>
    /// Most bad cases differ from a good request in one point, so a wrong answer points at one
    /// rule. Keep that when adding a case: a request with two faults would still pass if the server
    /// stopped checking one of them. Names need to be distinct, since a failure line identifies its
    /// case only by name.
    /// </summary>
    public static IEnumerable<Case> Cases()
    {
        // A delegate to the method, not a dictionary: each h() builds fresh headers, so Without
        // and With in one case cannot leak into the next.
        var h = Calls.GameHeaders;
        yield return new("begin", "PUT", BeginPath, Calls.Begin, h(), HttpStatusCode.OK);
        yield return new("end", "PUT", EndPath, Calls.End, h(), HttpStatusCode.OK);
        yield return new("begin with charset", "PUT", BeginPath, Calls.Begin, h(), HttpStatusCode.OK, SendType: "application/json; charset=utf-8");
        // 18446744073709551615 is 2^64 - 1, the top of an unsigned 64-bit integer; a signed 64-bit
        // parser would refuse it.
        yield return new("biggest match id", "PUT", BeginPath, Calls.Begin.Replace("\"matchID\":42", "\"matchID\":18446744073709551615"), h(), HttpStatusCode.OK);
        foreach (var name in new[] { "cp-bid", "cp-pfm", "cp-ver", "cp-env" })
            yield return new($"begin without {name}", "PUT", BeginPath, Calls.Begin, h().Without(name), HttpStatusCode.BadRequest);
        yield return new("cp-env neither p nor s", "PUT", BeginPath, Calls.Begin, h().With("cp-env", "x"), HttpStatusCode.BadRequest);
        yield return new("cp-bid with a slash", "PUT", BeginPath, Calls.Begin, h().With("cp-bid", "a/b"), HttpStatusCode.BadRequest);
        yield return new("text/plain body", "PUT", BeginPath, Calls.Begin, h(), HttpStatusCode.BadRequest, SendType: "text/plain");
        yield return new("no content type", "PUT", BeginPath, Calls.Begin, h(), HttpStatusCode.BadRequest, SendType: null);
        // An empty string becomes a zero-length array, not null, so the request still carries the
        // JSON content type and is refused for its body alone.
        yield return new("empty body", "PUT", BeginPath, "", h(), HttpStatusCode.BadRequest);
        yield return new("not JSON", "PUT", BeginPath, "{matchID:1", h(), HttpStatusCode.BadRequest);
        yield return new("JSON array", "PUT", BeginPath, "[]", h(), HttpStatusCode.BadRequest);
        // The begin body lacks score and playTime; in the next case the end body brings those two
        // as keys that begin does not take.
        yield return new("begin body sent as end", "PUT", EndPath, Calls.Begin, h(), HttpStatusCode.BadRequest);
        yield return new("end body sent as begin", "PUT", BeginPath, Calls.End, h(), HttpStatusCode.BadRequest);
        // Complete and valid apart from player standing before matchID, so only the order of the
        // keys can cause the refusal.
        yield return new("keys out of order", "PUT", BeginPath, """{"player":{"skillzID":7,"country":"us","displayName":"Ada"},"matchID":42,"tournament":{"type":"W","isCash":false,"entryPoint":0,"entryCash":0}}""", h(), HttpStatusCode.BadRequest);
        // "}}" occurs once, at the very end, so the new key lands at the top level:
        // ..."entryCash":0},"admin":true}.
        yield return new("extra key", "PUT", BeginPath, Calls.Begin.Replace("}}", "},\"admin\":true}"), h(), HttpStatusCode.BadRequest);
        yield return new("duplicate key", "PUT", BeginPath, Calls.Begin.Replace("{\"matchID\":42,", "{\"matchID\":42,\"matchID\":43,"), h(), HttpStatusCode.BadRequest);
        yield return new("player key missing", "PUT", BeginPath, Calls.Begin.Replace("\"country\":\"us\",", ""), h(), HttpStatusCode.BadRequest);
        yield return new("negative match id", "PUT", BeginPath, Calls.Begin.Replace("\"matchID\":42", "\"matchID\":-1"), h(), HttpStatusCode.BadRequest);
        yield return new("fractional match id", "PUT", BeginPath, Calls.Begin.Replace("\"matchID\":42", "\"matchID\":4.2"), h(), HttpStatusCode.BadRequest);
        yield return new("match id as text", "PUT", BeginPath, Calls.Begin.Replace("\"matchID\":42", "\"matchID\":\"42\""), h(), HttpStatusCode.BadRequest);
        yield return new("isCash as number", "PUT", BeginPath, Calls.Begin.Replace("\"isCash\":false", "\"isCash\":0"), h(), HttpStatusCode.BadRequest);
        yield return new("display name null", "PUT", BeginPath, Calls.Begin.Replace("\"Ada\"", "null"), h(), HttpStatusCode.BadRequest);
        yield return new("score below 0", "PUT", EndPath, Calls.End.Replace("125160", "-1"), h(), HttpStatusCode.BadRequest);
        yield return new("play time below 0", "PUT", EndPath, Calls.End.Replace("\"playTime\":180", "\"playTime\":-5"), h(), HttpStatusCode.BadRequest);
        // One more than 2147483647, the largest signed 32-bit integer.
        yield return new("score past 32 bits", "PUT", EndPath, Calls.End.Replace("125160", "2147483648"), h(), HttpStatusCode.BadRequest);
        // 70,000 characters exceed the 65,536 bytes of 64 KiB, so the size answers 413 before the
        // name's length can answer 400, as it does in the next case.
        yield return new("body over 64 KiB", "PUT", BeginPath, Calls.Begin.Replace("\"Ada\"", "\"" + new string('a', 70_000) + "\""), h(), HttpStatusCode.RequestEntityTooLarge);
        yield return new("display name of 101 characters", "PUT", BeginPath, Calls.Begin.Replace("\"Ada\"", "\"" + new string('a', 101) + "\""), h(), HttpStatusCode.BadRequest);
        // The accepted side of the limit: 100 characters pass where 101 are refused, which pins
        // the boundary exactly.
        yield return new("display name of 100 characters", "PUT", BeginPath, Calls.Begin.Replace("\"Ada\"", "\"" + new string('a', 100) + "\""), h(), HttpStatusCode.OK);
        yield return new("country of 65 characters", "PUT", BeginPath, Calls.Begin.Replace("\"us\"", "\"" + new string('u', 65) + "\""), h(), HttpStatusCode.BadRequest);
        yield return new("tournament type of 101 characters", "PUT", EndPath, Calls.End.Replace("\"Warm-up\"", "\"" + new string('w', 101) + "\""), h(), HttpStatusCode.BadRequest);
        yield return new("content type of 101 characters", "PUT", BeginPath, Calls.Begin, h(), HttpStatusCode.BadRequest, SendType: "application/json; x=" + new string('x', 83));
        // The two "@" become two 0xFF bytes inside the key. A decoder that silently put
        // replacement characters there would have to be caught by the key check instead; either
        // way the answer must be 400.
        yield return new("invalid UTF-8 in a key of begin", "PUT", BeginPath, null, h(), HttpStatusCode.BadRequest, Raw: NotUtf8(Calls.Begin.Replace("\"player\"", "\"pl@@ayer\"")));
        yield return new("invalid UTF-8 in a key of end", "PUT", EndPath, null, h(), HttpStatusCode.BadRequest, Raw: NotUtf8(Calls.End.Replace("\"score\"", "\"@@\"")));
        yield return new("invalid UTF-8 in a display name", "PUT", EndPath, null, h(), HttpStatusCode.BadRequest, Raw: NotUtf8(Calls.End.Replace("\"Ada\"", "\"A@@da\"")));
        yield return new("invalid UTF-8 in a key of the list", "PUT", "/api/app/cplist", null, h(), HttpStatusCode.BadRequest, Raw: NotUtf8("""{"co@@unt":2}"""));
        // The path exists but not for this method. A 405 needs no error text in RunAsync, and the
        // null AnswerType leaves its content type unchecked too.
        yield return new("begin by GET", "GET", BeginPath, null, h(), HttpStatusCode.MethodNotAllowed, AnswerType: null);

        yield return new("version check", "GET", "/api/app/versioncheck", null, h(), HttpStatusCode.OK);
        // Only the bundle id differs from the good version check: a well-formed but unknown app is
        // 404, while a missing header is 400.
        yield return new("version check of an unknown app", "GET", "/api/app/versioncheck", null, h("com.example.unknown"), HttpStatusCode.NotFound);
        yield return new("version check without cp-bid", "GET", "/api/app/versioncheck", null, h().Without("cp-bid"), HttpStatusCode.BadRequest);
        yield return new("app list", "PUT", "/api/app/cplist", """{"count":2}""", h(), HttpStatusCode.OK);
        yield return new("app list, malformed body", "PUT", "/api/app/cplist", """{"count":"two"}""", h(), HttpStatusCode.BadRequest);
        yield return new("app list, extra key", "PUT", "/api/app/cplist", """{"count":2,"all":true}""", h(), HttpStatusCode.BadRequest);
        yield return new("app list without cp-env", "PUT", "/api/app/cplist", """{"count":2}""", h().Without("cp-env"), HttpStatusCode.BadRequest);

        yield return new("liveness", "GET", "/health/live", null, h(), HttpStatusCode.OK);
        yield return new("readiness", "GET", "/health/ready", null, h(), HttpStatusCode.OK);
        yield return new("OpenAPI document", "GET", "/openapi/v1.json", null, h(), HttpStatusCode.OK);
        yield return new("metrics", "GET", "/metrics", null, h(), HttpStatusCode.OK, AnswerType: "text/plain");
        // This icon and the next come with the demo data; on a server without it they would not be
        // found.
        yield return new("icon", "GET", "/icons/orbitgarden.png", null, h(), HttpStatusCode.OK, AnswerType: "image/png");
        yield return new("JPEG icon", "GET", "/icons/hexadrift.jpg", null, h(), HttpStatusCode.OK, AnswerType: "image/jpeg");
        yield return new("unknown icon", "GET", "/icons/nothing.png", null, h(), HttpStatusCode.NotFound);
        yield return new("summary", "GET", "/api/stats/summary", null, h(), HttpStatusCode.OK);
        yield return new("page", "GET", "/", null, h(), HttpStatusCode.OK, AnswerType: "text/html");
        yield return new("no admin endpoint", "POST", "/api/app/cplist", "{}", h(), HttpStatusCode.MethodNotAllowed, AnswerType: null);
    }

    /// <summary>Runs every case; returns the failures, one line each (empty when all pass).</summary>
    public static async Task<List<string>> RunAsync(string baseAddress)
    {
        var failures = new List<string>();
        foreach (var c in Cases())
        {
            // Null here means a request without content, as the GET cases need.
            var bytes = c.Raw ?? (c.Body == null ? null : System.Text.Encoding.UTF8.GetBytes(c.Body));
            HttpStatusCode status; string body; string? type;
            // A connection that fails becomes a failure line and the loop goes on; the inner
            // message usually names the socket error.
            try { (status, body, type) = await Calls.SendBytes(c.Method, baseAddress + c.Path, bytes, c.Headers, c.SendType); }
            catch (HttpRequestException e) { failures.Add($"{c.Name}: {e.Message} {e.InnerException?.Message}"); continue; }
            var why = new List<string>();
            if (status != c.Status) why.Add($"status {(int)status}, expected {(int)c.Status}");
            // Keyed on the expected status, so a case that wrongly gets 200 reports both the
            // status and the missing error text.
            if ((int)c.Status is >= 400 and < 500 && c.Status != HttpStatusCode.MethodNotAllowed && string.IsNullOrEmpty(Calls.Error(body)))
                why.Add("no error text");
            // Accepted reports must answer these exact characters, so a change of spacing or key
            // order in the reply fails here.
            if (status == HttpStatusCode.OK && c.Path.StartsWith("/api/skillz", StringComparison.Ordinal) && body != """{"data":"ok","error":""}""")
                why.Add($"answer {body}");
            if (c.AnswerType != null && type != c.AnswerType) why.Add($"content type {type}");
            if (why.Count > 0) failures.Add($"{c.Name}: {string.Join("; ", why)} ({Short(body)})");
        }
        return failures;
    }

    /// <summary>
    /// Keeps a failure line readable when the answer is a whole page: 200 characters at most, then
    /// an ellipsis.
    /// </summary>
    static string Short(string s) => s.Length > 200 ? s[..200] + "…" : s;
}
