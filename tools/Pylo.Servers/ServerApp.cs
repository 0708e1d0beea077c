using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Pylo.Servers.Endpoints;
using Pylo.Servers.Hosting;
using Pylo.Servers.Store;
using Pylo.Servers.Tournament;

namespace Pylo.Servers;

/// <summary>The statistics server, the promotion server and the tournament service in one process.</summary>
public static class ServerApp
{
    /// <summary>Largest request body taken, in bytes.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    public static Task<RunningServer> StartAsync(string url = "http://127.0.0.1:0", string? dbPath = null, bool demo = false) =>
        StartAsync(new ServerOptions { Url = url, DbPath = dbPath, Demo = demo });

    /// <summary>Opens (and migrates) the database, then listens. Unsound options throw <see cref="ArgumentException"/> naming the setting.</summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options)
    {
        if (options.Problems() is [var problem, ..]) throw new ArgumentException(problem);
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
        await store.InitializeAsync(options.Time);
        if (options.Demo) await DemoSeed.SeedAsync(store);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        // Everything comes from the options (the command line has read the layers), not from what the process happens to hold.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        ServerLogging.Configure(builder.Logging, options);
        builder.WebHost.UseUrls(options.Url.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });
        builder.Services.AddSingleton(store);
        builder.Services.AddTournament(store, options.Tournament with { Time = options.Time });
        builder.Services.AddSingleton(options.Time);
        builder.Services.AddSingleton(new PublicAddress(options.PublicUrl));
        Operations.AddServices(builder.Services, options);
        RetentionService? retention = null;
        if (options.RetentionDays > 0)
        {
            builder.Services.AddSingleton(sp => retention = ActivatorUtilities.CreateInstance<RetentionService>(sp, options.RetentionDays));
            builder.Services.AddHostedService(sp => sp.GetRequiredService<RetentionService>());
        }
        var app = builder.Build();
        var log = new RequestLog();

        Operations.UseForwardedHeaders(app, options);
        RequestPipeline.Use(app, options.KeepRequests ? log : null);
        app.UseRateLimiter();

        var links = app.Services.GetRequiredService<PublicAddress>();
        StatisticsEndpoints.Map(app, store);
        PromotionEndpoints.Map(app, store, links);
        PageEndpoints.Map(app, store, links);
        app.MapTournament();
        Operations.Map(app);

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, address.TrimEnd('/'), store, log, owned, retention);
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
