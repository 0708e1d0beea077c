/*
 * Takes a match's begin and end reports, validates them and stores them with the time of receipt.
 * Both routes run through Report, and the end flag selects the validation rules and the stored
 * kind. Nothing is stored unless the size, the headers and the body have all passed, in that
 * order.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Pylo.Servers.Store;
using Pylo.Servers.Wire;

namespace Pylo.Servers.Endpoints;

/// <summary>The statistics server: a match's begin and end reports, checked and stored as they came.</summary>
static class StatisticsEndpoints
{
    public static void Map(WebApplication app, ServerStore store)
    {
        // The clock comes from the services, so a registered substitute decides the receipt times.
        var time = app.Services.GetRequiredService<TimeProvider>();
        app.MapPut("/api/skillz/match/begin", Answers.Handler(c => Report(c, store, time, end: false)))
            .Describe("A match's begin report, stored as it came");
        app.MapPut("/api/skillz/match/end", Answers.Handler(c => Report(c, store, time, end: true)))
            .Describe("A match's end report with its score, stored as it came");
    }

    static async Task<IResult> Report(HttpContext context, ServerStore store, TimeProvider time, bool end)
    {
        var (body, tooLarge) = await Answers.ReadBodyAsync(context.Request);
        if (tooLarge != null) return tooLarge;
        var headers = CpHeaders.Read(context.Request, needsJsonBody: true, out var headerError);
        if (headers == null) return Answers.Error(400, headerError);
        // The facts are used only when no error came back, hence the null-forgiving access below.
        var bodyError = ReportValidator.Check(body!, end, out var facts);
        if (bodyError != null) return Answers.Error(400, bodyError);
        // ReadBodyAsync has set the ReadBody feature by now. Its Text is decoded once and shared
        // with the request log, and it keeps the client's JSON instead of a reserialised copy.
        await store.AddReportAsync(new StoredReport(0, end ? "end" : "begin", time.GetUtcNow(), headers.Bid, headers.Pfm,
            headers.Ver, headers.Env, context.Request.ContentType ?? "", context.Features.Get<ReadBody>()!.Text,
            facts!.MatchId.ToString(System.Globalization.CultureInfo.InvariantCulture), facts.Score, facts.PlayTime));
        return Stored;
    }

    // The same answer to every stored report, made once.
    static readonly IResult Stored = Answers.Ok("ok");
}
