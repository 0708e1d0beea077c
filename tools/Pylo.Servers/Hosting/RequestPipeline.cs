using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pylo.Servers.Endpoints;

namespace Pylo.Servers.Hosting;

/// <summary>
/// Around every request: the common headers, a failure answered 500 with the JSON error (the status
/// logged is the one sent), the bounded request log where one is kept (with the body the endpoint
/// read), and one log line with status and duration.
/// </summary>
static partial class RequestPipeline
{
    public static void Use(WebApplication app, RequestLog? log)
    {
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(ServerLogging.RequestCategory);
        app.Use(async (context, next) =>
        {
            long started = Stopwatch.GetTimestamp();
            context.Response.Headers["X-Content-Type-Options"] = "nosniff";
            bool aborted = false;
            try { await next(context); }
            catch (Exception e) when (context.RequestAborted.IsCancellationRequested && e is OperationCanceledException or IOException)
            {
                aborted = true; // the client went away; nothing more can be sent
            }
            catch (Exception e)
            {
                LogFailure(logger, e, context.Request.Method, context.Request.Path.Value ?? "");
                if (context.Response.HasStarted) { aborted = true; context.Abort(); }
                else
                {
                    context.Response.Clear();
                    await Answers.Error(StatusCodes.Status500InternalServerError, "the server failed; the request was not carried out").ExecuteAsync(context);
                }
            }
            finally
            {
                var r = context.Request;
                int status = context.Response.StatusCode;
                log?.Add(new RequestRecord(DateTimeOffset.UtcNow, r.Method, r.Path.Value ?? "", r.QueryString.Value ?? "",
                    RequestLog.KeptHeaders(r.Headers), BodyText(context), status));
                LogRequest(logger, r.Method, r.Path.ToUriComponent(), status, aborted ? " (aborted)" : "", Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        });
    }

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Path} {Status}{Aborted} {DurationMs:0.0} ms")]
    static partial void LogRequest(ILogger logger, string method, string path, int status, string aborted, double durationMs);

    [LoggerMessage(EventId = 2, Level = LogLevel.Error, Message = "{Method} {Path} failed")]
    static partial void LogFailure(ILogger logger, Exception e, string method, string path);

    /// <summary>The body as the endpoint read it, up to the log's share (empty when never read or refused as too large).</summary>
    static string BodyText(HttpContext context)
    {
        var text = context.Features.Get<ReadBody>()?.Text ?? "";
        return text.Length <= RequestLog.MaxBodyChars ? text : text[..RequestLog.MaxBodyChars];
    }
}
