using Pylo.Servers.Store;

namespace Pylo.Servers.Tournament;

/// <summary>
/// <c>Pylo.Servers worker</c>: verification workers without a web server, on the server's database
/// (the same settings and layers as the server's), until SIGINT or SIGTERM.
/// </summary>
public static class WorkerCommand
{
    /// <summary>Runs the workers on PostgreSQL when <paramref name="postgres"/> is given, else on the SQLite <paramref name="dbFile"/>.</summary>
    public static async Task<int> RunAsync(string dbFile, string? postgres, TournamentOptions options)
    {
        ServerStore store;
        TournamentService service;
        try
        {
            store = postgres != null ? new PostgresServerStore(postgres) : new SqliteServerStore(dbFile);
            await store.InitializeAsync();
            service = new TournamentService(store, options with { Workers = Math.Max(1, options.Workers) });
        }
        catch (Pylo.Platform.Tournament.TournamentSettingsException e)
        {
            Console.Error.WriteLine($"Pylo.Servers: {e.Message}");
            return 2;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Pylo.Servers: cannot start the workers: {e.Message}");
            return 1;
        }
        await service.StartAsync(CancellationToken.None);
        Console.WriteLine($"verifying with {service.Workers.Count} worker(s) on {store.Description}");
        await ServerMain.UntilStopSignal();
        await service.StopAsync(CancellationToken.None);
        service.Dispose();
        if (store is IAsyncDisposable d) await d.DisposeAsync();
        return 0;
    }
}
