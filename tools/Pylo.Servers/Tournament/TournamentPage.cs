/*
 * Appends an HTML section to a page under construction, with one table per served template, filled
 * from the same leaderboard query as the HTTP API.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Pylo.Servers.Tournament;

/// <summary>The tournament's part of the server's page at "/": each template's leaderboard (today's, for the daily one).</summary>
public static class TournamentPage
{
    public static async Task AppendAsync(StringBuilder h, HttpContext context)
    {
        var service = context.RequestServices.GetService<TournamentService>();
        // GetService gives null when no tournament is registered, and the page then simply lacks
        // this section.
        if (service == null) return;
        h.Append("<h2>Tournament leaderboards</h2>");
        foreach (var t in service.Templates.All)
        {
            // Templates that are not daily give "", the day their entries are stored under, so one
            // query serves both kinds.
            string day = t.DayOf(service.Options.Time.GetUtcNow());
            var rows = await service.Store.LeaderboardAsync(t.Id, day);
            h.Append("<h3>").Append(Enc(t.Template.Name)).Append(day.Length > 0 ? $" ({Enc(day)})" : "").Append("</h3>");
            if (rows.Count == 0) { h.Append("<p>No verified score yet.</p>"); continue; }
            h.Append("<table><tr><th>rank</th><th>player</th><th>score</th><th>placements</th><th>verified</th></tr>");
            foreach (var r in rows)
                h.Append("<tr><td>").Append(r.Rank).Append("</td><td>").Append(Enc(r.DisplayName)).Append("</td><td>").Append(r.Score)
                 .Append("</td><td>").Append(r.Placements).Append("</td><td>").Append(Enc(TournamentEndpoints.Time(r.At))).Append("</td></tr>");
            h.Append("</table>");
        }
    }

    /// <summary>
    /// Display names are chosen by players and may hold "&lt;" or "&amp;", so texts pass through
    /// here; numbers are appended as they are.
    /// </summary>
    static string Enc(string text) => WebUtility.HtmlEncode(text);
}
