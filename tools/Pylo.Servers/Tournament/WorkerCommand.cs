using System.Globalization;
using System.Runtime.InteropServices;
using Pylo.Servers.Store;

namespace Pylo.Servers.Tournament;

/// <summary>
/// The tournament's command-line options, and <c>Pylo.Servers worker</c>: verification workers
/// without a web server, on the server's database, until SIGINT or SIGTERM.
/// </summary>
public static class WorkerCommand
{
    /// <summary>Applies a tournament option: null when <paramref name="arg"/> is none, "" when taken, else what is wrong.</summary>
    public static string? Option(string arg, Func<string?> value, ref TournamentOptions options)
    {
        switch (arg)
        {
            case "--templates":
                var file = value();
                if (string.IsNullOrWhiteSpace(file)) return "--templates needs a file";
                options = options with { TemplatesFile = file };
                return "";
            case "--workers":
                if (!int.TryParse(value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 64) return "--workers needs a number from 0 to 64";
                options = options with { Workers = n };
                return "";
            case "--game":
                var game = value();
                if (string.IsNullOrWhiteSpace(game)) return "--game needs the game's Pylo.dll or executable";
                options = options with { GamePath = game };
                return "";
            default:
                return null;
        }
    }

    public static async Task<int> RunAsync(string? dbFile, string? postgres, TournamentOptions options)
    {
        ServerStore store;
        TournamentService service;
        try
        {
            store = postgres != null ? new PostgresServerStore(postgres)
                : new SqliteServerStore(dbFile ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                    Environment.SpecialFolderOption.Create), "Pylo.Servers", "servers.db"));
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
        var stop = new TaskCompletionSource();
        using (PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); }))
        using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); }))
            await stop.Task;
        await service.StopAsync(CancellationToken.None);
        service.Dispose();
        if (store is IAsyncDisposable d) await d.DisposeAsync();
        return 0;
    }
}
