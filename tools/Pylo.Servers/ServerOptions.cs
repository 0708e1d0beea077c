using System.Net;

namespace Pylo.Servers;

/// <summary>What a server instance is started with. The command line builds it from the configuration (see <see cref="ServerMain"/>).</summary>
public sealed record ServerOptions
{
    /// <summary>Where to listen (http only: TLS belongs to the reverse proxy); port 0 picks a free port. Several are separated by ";".</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";
    /// <summary>The SQLite file; null: a fresh file in a temporary folder, removed when the server stops.</summary>
    public string? DbPath { get; init; }
    /// <summary>A PostgreSQL connection string; when set, it is used instead of SQLite.</summary>
    public string? PostgresConnectionString { get; init; }
    /// <summary>Seed the demo apps, their icons and this app's version.</summary>
    public bool Demo { get; init; }
    /// <summary>The address the game reaches this server by, for icon and link addresses; null: the request's own.</summary>
    public string? PublicUrl { get; init; }
    /// <summary>Logs one line per request (status and duration) on the console, with the start-up lines.</summary>
    public bool PrintRequests { get; init; }
    /// <summary>
    /// Keeps the newest requests in memory for <see cref="RunningServer.Requests"/> (checks and tests that
    /// run the server in their own process). The command line keeps none: nothing could ask its process for
    /// them, and under load the records' churn costs the collector's pauses in every request's latency.
    /// </summary>
    public bool KeepRequests { get; init; } = true;
    /// <summary>"text" (one line, with a UTC time stamp) or "json" (the framework's JSON console format).</summary>
    public string LogFormat { get; init; } = "text";
    /// <summary>Reports older than this many days are deleted in the background; 0 keeps them all.</summary>
    public int RetentionDays { get; init; } = 90;
    /// <summary>Requests one client address may make per minute; 0: no limit (the command line's default is 600).</summary>
    public int RateLimitPerMinute { get; init; }
    /// <summary>The reverse proxies whose X-Forwarded-For/-Proto/-Host headers are honoured; none: the headers are ignored.</summary>
    public IReadOnlyList<IPAddress> KnownProxies { get; init; } = [];
    /// <summary>The clock of received times and of retention, and of the tournament's leases, deadlines and days.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
    /// <summary>The tournament service's settings (templates, verification workers, the game, leases); its clock is <see cref="Time"/>.</summary>
    public Tournament.TournamentOptions Tournament { get; init; } = new();
    /// <summary>The "Logging" section of the configuration (levels per category), when there is one.</summary>
    public Microsoft.Extensions.Configuration.IConfiguration? Logging { get; init; }

    /// <summary>What is wrong with the options, one text each, naming the setting; empty when they are sound.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        foreach (var url in Url.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
                problems.Add($"Urls: {url} is https; this server speaks plain http on loopback or a private network, and TLS belongs to the reverse proxy in front of it");
            else if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var u)
                     || u.Scheme != Uri.UriSchemeHttp || u.Host.Length == 0)
                problems.Add($"Urls: '{url}' is not an http address");
        }
        if (!Url.Split(';', StringSplitOptions.RemoveEmptyEntries).Any()) problems.Add("Urls: no address given");
        if (PublicUrl != null && !(Uri.TryCreate(PublicUrl, UriKind.Absolute, out var p) && (p.Scheme == Uri.UriSchemeHttp || p.Scheme == Uri.UriSchemeHttps) && p.Host.Length > 0))
            problems.Add($"PublicUrl: '{PublicUrl}' is not an http or https address");
        if (DbPath != null && string.IsNullOrWhiteSpace(DbPath)) problems.Add("Db: no file given");
        if (LogFormat is not ("text" or "json")) problems.Add($"LogFormat: '{LogFormat}' is not text or json");
        if (RetentionDays < 0) problems.Add("RetentionDays: below 0");
        if (RateLimitPerMinute < 0) problems.Add("RateLimitPerMinute: below 0");
        return problems;
    }
}
