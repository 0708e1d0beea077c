/*
 * Sends HTTP requests to a server under test, shaped like the game's own, and hands back status,
 * body text and media type as a plain tuple. Send turns text into UTF-8 bytes and passes them to
 * SendBytes, which all its requests go through. Callers start from GameHeaders and the Begin or
 * End body, then change one thing with With, Without or string.Replace.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Pylo.Servers.Tests;

/// <summary>Requests as the game sends them, with the headers left out or changed where a case says so.</summary>
static class Calls
{
    /// <summary>
    /// One client for all calls, so connections are reused; UseProxy = false keeps a proxy
    /// configured on the machine out of the way of local servers.
    /// </summary>
    public static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(20) };

    public const string Bid = "com.corvelgames.pylo";

    public static Dictionary<string, string?> GameHeaders(string bid = Bid) => new()
    {
        ["cp-bid"] = bid,
        ["cp-pfm"] = "2",
        ["cp-ver"] = "1.0.0",
        ["cp-env"] = "s",
    };

    /// <summary>
    /// Cases edit this text with string.Replace, which changes nothing when its pattern is absent,
    /// so spacing and key order here must match those patterns.
    /// </summary>
    public const string Begin = """{"matchID":42,"player":{"skillzID":7,"country":"us","displayName":"Ada"},"tournament":{"type":"Warm-up","isCash":false,"entryPoint":0,"entryCash":0}}""";
    public const string End = """{"matchID":42,"player":{"skillzID":7,"country":"us","displayName":"Ada"},"tournament":{"type":"Warm-up","isCash":true,"entryPoint":20,"entryCash":1.5},"score":125160,"playTime":180}""";

    public static Task<(HttpStatusCode status, string body, string? contentType)> Send(string method, string url,
        string? body = null, Dictionary<string, string?>? headers = null, string? contentType = "application/json") =>
        SendBytes(method, url, body == null ? null : Encoding.UTF8.GetBytes(body), headers, contentType);

    public static async Task<(HttpStatusCode status, string body, string? contentType)> SendBytes(string method, string url,
        byte[]? body, Dictionary<string, string?>? headers = null, string? contentType = "application/json")
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        // A null body sends no content and so no content type; an empty array still sends both.
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
            if (contentType != null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        foreach (var (k, v) in headers ?? GameHeaders())
            if (v != null) request.Headers.TryAddWithoutValidation(k, v);
        using var response = await Http.SendAsync(request);
        // MediaType drops parameters: "application/json; charset=utf-8" is returned as
        // "application/json".
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>The "error" text of an answer body (null when the body has none).</summary>
    public static string? Error(string body)
    {
        try { return JsonDocument.Parse(body).RootElement.GetProperty("error").GetString(); }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Changes and returns the same dictionary, which is harmless to others because GameHeaders
    /// builds a new one per call.
    /// </summary>
    public static Dictionary<string, string?> Without(this Dictionary<string, string?> h, string name) { h.Remove(name); return h; }

    public static Dictionary<string, string?> With(this Dictionary<string, string?> h, string name, string value) { h[name] = value; return h; }
}
