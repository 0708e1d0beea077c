/*
 * Sets up health checks, the OpenAPI document, metrics, rate limiting and forwarded headers.
 * AddServices registers the services before the application is built; UseForwardedHeaders and Map
 * then work on the built application. Forwarded headers must be applied ahead of the rate limiter,
 * which counts by remote address. The readiness route runs DatabaseCheck, which pings the store.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using OpenTelemetry.Metrics;
using Pylo.Servers.Endpoints;
using Pylo.Servers.Store;

namespace Pylo.Servers.Hosting;

/// <summary>What an operator runs the server with: health, the OpenAPI document, metrics, the rate limit and the proxy's headers.</summary>
static class Operations
{
    /// <summary>
    /// The rate limit exempts everything under "/health" by that literal prefix, so a health path
    /// moved elsewhere would become limited.
    /// </summary>
    public const string LivePath = "/health/live", ReadyPath = "/health/ready", MetricsPath = "/metrics", OpenApiPath = "/openapi/v1.json";

    public static void AddServices(IServiceCollection services, ServerOptions options)
    {
        // The "ready" tag is what the readiness route filters by; a check registered without it
        // would not affect readiness.
        services.AddHealthChecks().AddCheck<DatabaseCheck>("database", tags: ["ready"]);
        services.AddOpenApi();
        services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Microsoft.AspNetCore.RateLimiting", ServerMetrics.MeterName)
            .AddPrometheusExporter());
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Each remote address has its own one-minute window, and requests beyond the limit are
            // rejected at once because nothing is queued. A limit of 0 turns limiting off. With a
            // limit of 60, the 61st request of a window gets 429 while other addresses go on
            // unaffected.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(c =>
                options.RateLimitPerMinute == 0 || IsOperatorPath(c.Request.Path)
                    ? RateLimitPartition.GetNoLimiter("")
                    // After the forwarded headers: behind a known proxy this is the player's address.
                    : RateLimitPartition.GetFixedWindowLimiter(c.Connection.RemoteIpAddress?.ToString() ?? "", _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = options.RateLimitPerMinute,
                        Window = TimeSpan.FromMinutes(1),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
            o.OnRejected = async (context, cancel) =>
            {
                // Rounded up so that a client obeying the header does not return too early: 12.3 s
                // becomes 13, and 0.2 s becomes 1. Without metadata the full window of 60 s is
                // given.
                var seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 60;
                context.HttpContext.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                await Answers.Error(StatusCodes.Status429TooManyRequests, $"too many requests from this address; try again in {seconds} s")
                    .ExecuteAsync(context.HttpContext);
            };
        });
    }

    /// <summary>Health and metrics are for the operator's own checks: never limited.</summary>
    static bool IsOperatorPath(PathString path) =>
        path.StartsWithSegments("/health", StringComparison.Ordinal) || path.StartsWithSegments(MetricsPath, StringComparison.Ordinal);

    /// <summary>
    /// With no configured proxy the middleware is left out, so X-Forwarded headers change nothing
    /// and the remote address is that of the connection itself.
    /// </summary>
    public static void UseForwardedHeaders(WebApplication app, ServerOptions options)
    {
        if (options.KnownProxies.Count == 0) return;
        // A limit of 1 takes only the last entry of each header, the one added by the nearest
        // proxy: from "a, b" it uses b, and a is left alone.
        var forwarded = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto | ForwardedHeaders.XForwardedHost,
            ForwardLimit = 1,
        };
        // The framework trusts loopback by default; here only the configured proxies are.
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        foreach (var p in options.KnownProxies) forwarded.KnownProxies.Add(p);
        app.UseForwardedHeaders(forwarded);
    }

    public static void Map(WebApplication app)
    {
        app.MapGet(LivePath, () => Answers.Ok("live"))
            .WithSummary("Liveness: the process answers requests").Produces<Wire.TextAnswer>();
        app.MapGet(ReadyPath, async (HealthCheckService health, CancellationToken cancel) =>
            {
                var report = await health.CheckHealthAsync(c => c.Tags.Contains("ready"), cancel);
                // Only Healthy counts as ready; a Degraded check would answer 503 too. The error
                // joins each failing check's name and description, so the operator sees the cause
                // in the answer.
                return report.Status == HealthStatus.Healthy ? Answers.Ok("ready")
                    : Answers.Error(StatusCodes.Status503ServiceUnavailable, string.Join("; ", report.Entries.Where(e => e.Value.Status != HealthStatus.Healthy)
                        .Select(e => $"{e.Key}: {e.Value.Description}")));
            })
            .WithSummary("Readiness: the database answers").Produces<Wire.TextAnswer>().Produces<Wire.TextAnswer>(StatusCodes.Status503ServiceUnavailable);
        app.MapOpenApi(OpenApiPath);
        app.MapPrometheusScrapingEndpoint(MetricsPath);
    }

    sealed class DatabaseCheck(ServerStore store) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancel)
        {
            // Linked to the caller's token, so the ping stops when the caller gives up or after
            // five seconds, whichever comes first. A hanging database therefore cannot hold the
            // readiness answer open for as long as the ping honours its token.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(TimeSpan.FromSeconds(5));
            try
            {
                await store.PingAsync(timeout.Token);
                return HealthCheckResult.Healthy();
            }
            catch (Exception e) when (e is not OperationCanceledException || timeout.IsCancellationRequested)
            {
                // The filter lets the timeout's cancellation in here, so a slow database is
                // reported as unhealthy instead of escaping as a cancelled call.
                return HealthCheckResult.Unhealthy($"{store.Description} does not answer: {e.Message}");
            }
        }
    }
}
