using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pylo.Servers.Endpoints;
using Pylo.Servers.Store;
using Pylo.Servers.Tournament;

namespace Pylo.Servers;

/// <summary>What a server instance is started with.</summary>
public sealed record ServerOptions
{
    /// <summary>Where to listen; port 0 picks a free port.</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";
    /// <summary>The SQLite file; null: a fresh file in a temporary folder, removed when the server stops.</summary>
    public string? DbPath { get; init; }
    /// <summary>A PostgreSQL connection string; when set, it is used instead of SQLite.</summary>
    public string? PostgresConnectionString { get; init; }
    /// <summary>Seed the demo apps, their icons and this app's version.</summary>
    public bool Demo { get; init; }
    /// <summary>The address the game reaches this server by, for icon and link addresses; null: the request's own.</summary>
    public string? PublicUrl { get; init; }
    /// <summary>Prints one line per request on the standard output.</summary>
    public bool PrintRequests { get; init; }
    /// <summary>The tournament service's settings (templates, verification workers, the game, leases).</summary>
    public Tournament.TournamentOptions Tournament { get; init; } = new();
}

/// <summary>The statistics server and the promotion server in one process.</summary>
public static partial class ServerApp
{
    /// <summary>Largest request body taken, in bytes.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    public static Task<RunningServer> StartAsync(string url = "http://127.0.0.1:0", string? dbPath = null, bool demo = false) =>
        StartAsync(new ServerOptions { Url = url, DbPath = dbPath, Demo = demo });

    public static async Task<RunningServer> StartAsync(ServerOptions options)
    {
        string? owned = null;
        ServerStore store;
        if (!string.IsNullOrEmpty(options.PostgresConnectionString))
            store = new PostgresServerStore(options.PostgresConnectionString);
        else
        {
            var path = options.DbPath;
            if (path == null)
            {
                var dir = Path.Combine(Path.GetTempPath(), "pylo-servers-" + Guid.NewGuid().ToString("N"));
                owned = path = Path.Combine(dir, "servers.db");
            }
            store = new SqliteServerStore(path);
        }
        await store.InitializeAsync();
        if (options.Demo) await DemoSeed.SeedAsync(store);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });
        builder.Services.AddSingleton(store);
        builder.Services.AddTournament(store, options.Tournament);
        var app = builder.Build();
        var log = new RequestLog();

        app.Use(async (context, next) =>
        {
            context.Response.Headers["X-Content-Type-Options"] = "nosniff";
            context.Request.EnableBuffering(bufferThreshold: MaxBodyBytes, bufferLimit: MaxBodyBytes); // the log reads it again
            try { await next(context); }
            finally
            {
                var r = context.Request;
                // A player's token is a secret: the log keeps only that there was one.
                var headers = r.Headers.ToDictionary(h => h.Key, h => h.Key.Equals("Authorization", StringComparison.OrdinalIgnoreCase) ? "(withheld)" : h.Value.ToString(),
                    StringComparer.OrdinalIgnoreCase);
                log.Add(new RequestRecord(DateTimeOffset.UtcNow, r.Method, r.Path.Value ?? "", r.QueryString.Value ?? "", headers,
                    await BodyText(r), context.Response.StatusCode));
                if (options.PrintRequests)
                    Console.WriteLine($"{r.Method} {r.Path.ToUriComponent()} {context.Response.StatusCode}");
            }
        });

        var links = new PublicAddress(options.PublicUrl);
        StatisticsEndpoints.Map(app, store);
        PromotionEndpoints.Map(app, store, links);
        PageEndpoints.Map(app, store, links);
        app.MapTournament();

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, address.TrimEnd('/'), store, log, owned);
    }
}

public static partial class ServerApp
{
    /// <summary>The body as the endpoint read it (empty when it was never read or was refused as too large).</summary>
    static async Task<string> BodyText(HttpRequest r)
    {
        try
        {
            if (!r.Body.CanSeek || r.Body.Length == 0 || r.Body.Length > MaxBodyBytes) return "";
            r.Body.Position = 0;
            using var reader = new StreamReader(r.Body, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
            return await reader.ReadToEndAsync();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or BadHttpRequestException) { return ""; }
    }
}

/// <summary>Where the game reaches the server: the configured public address, or the request's own scheme and host.</summary>
public sealed class PublicAddress(string? configured)
{
    readonly string? _configured = configured?.TrimEnd('/');

    public string For(HttpRequest request) => _configured ?? $"{request.Scheme}://{request.Host.ToUriComponent()}";

    /// <summary>A stored link as sent: one beginning with "/" is a path on this server.</summary>
    public string Absolute(HttpRequest request, string link) => link.StartsWith('/') ? For(request) + link : link;
}
