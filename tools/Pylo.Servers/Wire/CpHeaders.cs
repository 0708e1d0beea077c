/*
 * Turns a request's four cp- headers into one checked record, or into null with an error text.
 * Read first checks the Content-Type if the call needs a JSON body, then passes three headers
 * through One, each with its own generated pattern, and tests cp-env itself. The first failure
 * ends the read, so the error names a single problem.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Pylo.Servers.Wire;

/// <summary>The "cp-" headers every game request carries: package id, platform code, version, environment.</summary>
public sealed partial record CpHeaders(string Bid, string Pfm, string Ver, string Env)
{
    [GeneratedRegex("^[A-Za-z0-9._-]{1,200}$")] private static partial Regex BidPattern();
    [GeneratedRegex("^[0-9]{1,8}$")] private static partial Regex PfmPattern();
    [GeneratedRegex("^[A-Za-z0-9._+-]{1,50}$")] private static partial Regex VerPattern();

    public const int MaxContentType = 100;

    /// <summary>Reads and checks the headers; <paramref name="error"/> says what is missing or malformed.</summary>
    public static CpHeaders? Read(HttpRequest request, bool needsJsonBody, out string error)
    {
        error = "";
        if (needsJsonBody)
        {
            // Stored with the report: a sound media type with a charset is far shorter.
            if (request.ContentType is { Length: > MaxContentType })
            {
                error = $"the Content-Type header is longer than {MaxContentType} characters";
                return null;
            }
            // An absent Content-Type passes the length test above and fails to parse here. Only
            // the media type is compared, so "application/json; charset=utf-8" is accepted.
            if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type) ||
                !type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase))
            {
                error = "the Content-Type header is not application/json";
                return null;
            }
        }
        var bid = One(request, "cp-bid", BidPattern(), "a package identifier", ref error);
        if (bid == null) return null;
        var pfm = One(request, "cp-pfm", PfmPattern(), "a platform number", ref error);
        if (pfm == null) return null;
        var ver = One(request, "cp-ver", VerPattern(), "a version text", ref error);
        if (ver == null) return null;
        // The match is exact, so "P" is refused; a repeated header has a count of 2 and gets the
        // second message.
        var env = request.Headers["cp-env"];
        if (env.Count != 1 || (env[0] != "p" && env[0] != "s"))
        {
            error = env.Count == 0 ? "the cp-env header is missing" : "the cp-env header is not \"p\" or \"s\"";
            return null;
        }
        return new CpHeaders(bid, pfm, ver, env[0]!);
    }

    /// <summary>
    /// Sets error whenever it returns null and leaves it untouched on success, so Read's initial
    /// empty text survives.
    /// </summary>
    static string? One(HttpRequest request, string name, Regex pattern, string what, ref string error)
    {
        var values = request.Headers[name];
        if (values.Count == 0) { error = $"the {name} header is missing"; return null; }
        if (values.Count > 1) { error = $"the {name} header is given more than once"; return null; }
        // A null value becomes empty text, which fails below because each pattern needs at least
        // one character.
        var v = values[0] ?? "";
        if (!pattern.IsMatch(v)) { error = $"the {name} header is not {what}"; return null; }
        return v;
    }
}
