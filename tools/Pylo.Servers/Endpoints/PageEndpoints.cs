/*
 * Serves a JSON summary of stored match reports, an HTML home page and one small HTML page per
 * app. Map binds the routes, and each handler reads the store anew on every request, keeping
 * nothing between calls. Summary and Home share the same counts and the same limit of recent
 * reports, but one passes the bodies on as JSON while the other picks fields out of them. Text
 * from the store reaches the HTML through Enc, directly or by way of Cell.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Pylo.Servers.Store;

namespace Pylo.Servers.Endpoints;

/// <summary>For people and checks: a JSON summary, a small HTML page, and a page per promoted app (the demo's links).</summary>
static class PageEndpoints
{
    const int RecentCount = 20;

    public static void Map(WebApplication app, ServerStore store, PublicAddress address)
    {
        app.MapGet("/api/stats/summary", () => Summary(store))
            .WithSummary("The counts of begin and end reports and the last 20 reports").Produces(200, contentType: "application/json");
        app.MapGet("/", Answers.Handler(c => Home(c, store, address)))
            .WithSummary("A page of the recent matches and the promoted apps").Produces(200, contentType: "text/html");
        app.MapGet("/app/{bundleId}", (string bundleId) => AppPage(store, bundleId))
            .WithSummary("A promoted app's page (the demo's links)").Produces(200, contentType: "text/html").Produces(404, contentType: "text/html");
    }

    /// <summary>
    /// The counts and the recent rows come from two separate store calls, so a report arriving
    /// between them can show in one and not in the other.
    /// </summary>
    static async Task<IResult> Summary(ServerStore store)
    {
        var (begins, ends) = await store.CountReportsAsync();
        var recent = await store.RecentReportsAsync(RecentCount);
        // Each body is parsed to a JsonElement so that it nests in the answer as JSON; passed on
        // as a string it would arrive quoted and escaped. The rows keep the order in which the
        // store returned them, whereas Home reverses it.
        var last = recent.Select(r => new
        {
            id = r.Id,
            kind = r.Kind,
            receivedAt = r.ReceivedAt.ToString("O"),
            bid = r.Bid,
            pfm = r.Pfm,
            ver = r.Ver,
            env = r.Env,
            body = JsonSerializer.Deserialize<JsonElement>(r.Body), // stored only after it was checked as JSON
        }).ToList();
        return Answers.Json(new { begins, ends, last });
    }

    static async Task<IResult> Home(HttpContext context, ServerStore store, PublicAddress address)
    {
        var (begins, ends) = await store.CountReportsAsync();
        var reports = await store.RecentReportsAsync(RecentCount);
        // Null stands where the promotion list passes the caller's package id: this page has no
        // calling app to leave out.
        var apps = await store.ActiveAppsAsync(null);
        var h = new StringBuilder();
        h.Append("<!doctype html><html><head><meta charset=\"utf-8\"><title>Pylo servers</title>")
         .Append("<style>body{font-family:sans-serif;margin:2em}table{border-collapse:collapse}td,th{border:1px solid #ccc;padding:4px 8px;text-align:left}img{width:48px;height:48px;border-radius:8px}</style>")
         .Append("</head><body><h1>Pylo servers</h1>")
         .Append($"<p>{begins} match begins, {ends} match ends reported.</p>")
         .Append("<h2>Recent matches</h2><table><tr><th>received</th><th>report</th><th>match</th><th>player</th><th>tournament</th><th>score</th><th>play time</th><th>app</th><th>env</th></tr>");
        foreach (var r in Enumerable.Reverse(reports))
        {
            // The document rents pooled memory, so it is disposed on each turn; the strings taken
            // from it are copies and outlive it.
            using var doc = JsonDocument.Parse(r.Body);
            var root = doc.RootElement;
            // GetProperty throws when a property is missing, so every stored body needs
            // player.displayName and tournament.type, or the whole page fails. A JSON null there
            // gives an empty cell. Score and play time may be null too: 95 shows as "95 s", null
            // as an empty cell.
            h.Append("<tr>")
             .Append(Cell(r.ReceivedAt.ToString("yyyy-MM-dd HH:mm:ss")))
             .Append(Cell(r.Kind)).Append(Cell(r.MatchId))
             .Append(Cell(root.GetProperty("player").GetProperty("displayName").GetString()))
             .Append(Cell(root.GetProperty("tournament").GetProperty("type").GetString()))
             .Append(Cell(r.Score?.ToString() ?? "")).Append(Cell(r.PlayTime is { } t ? $"{t} s" : ""))
             .Append(Cell($"{r.Bid} {r.Ver}")).Append(Cell(r.Env))
             .Append("</tr>");
        }
        h.Append("</table><h2>Promoted apps</h2><table><tr><th>icon</th><th>name</th><th>package</th><th>version</th><th>link</th></tr>");
        foreach (var a in apps)
        {
            // Escaped twice for two readers: EscapeDataString keeps the name one path segment,
            // then Enc fits it into the attribute. A name "a&b.png" becomes "a%26b.png". An app
            // without an icon gets an empty cell, not a broken image.
            var icon = a.IconName.Length == 0 ? "" : $"<img alt=\"\" src=\"/icons/{Enc(Uri.EscapeDataString(a.IconName))}\">";
            var link = address.Absolute(context.Request, a.Link);
            // Only web addresses become links; anything else is shown as text.
            var linkHtml = link.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || link.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
                ? $"<a href=\"{Enc(link)}\" rel=\"noreferrer\">{Enc(link)}</a>" : Enc(link);
            h.Append("<tr>").Append($"<td>{icon}</td>").Append(Cell(a.Name)).Append(Cell(a.BundleId)).Append(Cell(a.Version))
             .Append($"<td>{linkHtml}</td></tr>");
        }
        h.Append("</table>");
        await Tournament.TournamentPage.AppendAsync(h, context);
        h.Append("</body></html>");
        // With default-src 'none' the browser runs no script and loads only what is listed: icons
        // from this server and the inline style block above. Markup added to the page, also by
        // TournamentPage, has to fit this policy or the policy must change with it.
        context.Response.Headers["Content-Security-Policy"] = "default-src 'none'; img-src 'self'; style-src 'unsafe-inline'";
        return Results.Text(h.ToString(), "text/html; charset=utf-8");
    }

    /// <summary>
    /// Looks the app up by package id alone; the Active flag, which VersionCheck insists on, plays
    /// no part here.
    /// </summary>
    static async Task<IResult> AppPage(ServerStore store, string bundleId)
    {
        var app = await store.FindAppAsync(bundleId);
        if (app == null) return Results.Text("<!doctype html><p>No such app.</p>", "text/html; charset=utf-8", statusCode: 404);
        return Results.Text($"<!doctype html><html><head><meta charset=\"utf-8\"><title>{Enc(app.Name)}</title></head><body><h1>{Enc(app.Name)}</h1><p>{Enc(app.BundleId)} {Enc(app.Version)}</p></body></html>",
            "text/html; charset=utf-8");
    }

    static string Cell(string? text) => $"<td>{Enc(text)}</td>";

    /// <summary>
    /// Null becomes empty text. Quotes are encoded as well as angle brackets, which is why the
    /// result may also stand inside the double-quoted attributes above.
    /// </summary>
    static string Enc(string? text) => WebUtility.HtmlEncode(text ?? "");
}
