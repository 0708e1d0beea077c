using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Pylo.Servers.Store;

namespace Pylo.Servers.Tournament;

/// <summary>
/// The tournament service of a server instance: its templates, its store, and the verification
/// workers it runs itself (started and stopped with the server).
/// </summary>
public sealed class TournamentService : IHostedService, IDisposable
{
    readonly List<VerificationWorker> _workers = new();
    readonly List<Task> _running = new();
    readonly CancellationTokenSource _stop = new();
    IDisposable? _metrics;
    ServerMetrics.QueueState _queue;

    public TournamentService(ServerStore store, TournamentOptions options)
    {
        Options = options;
        Templates = new ServedTemplates(options.TemplatesFile);
        Store = new TournamentStore(store, options.Time);
    }

    public TournamentOptions Options { get; }
    public ServedTemplates Templates { get; }
    public TournamentStore Store { get; }

    /// <summary>Released for each submission queued here, so an idle worker of this instance starts on it at once.</summary>
    public SemaphoreSlim JobQueued { get; } = new(0);

    /// <summary>The workers this instance runs.</summary>
    public IReadOnlyList<VerificationWorker> Workers => _workers;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // The queue as /metrics shows it (pylo_queue_length{queue="verification"}), read again every poll interval.
        _metrics = ServerMetrics.ObserveQueue("verification", () => _queue);
        _running.Add(Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                try { _queue = await Store.QueueStateAsync(); }
                catch (System.Data.Common.DbException) { }
                try { await Task.Delay(Options.PollInterval, _stop.Token); } catch (OperationCanceledException) { }
            }
        }, CancellationToken.None));
        for (int i = 0; i < Options.Workers; i++)
        {
            var worker = new VerificationWorker(Store, Options);
            worker.Problem += message => Console.Error.WriteLine($"Pylo.Servers: {message}");
            _workers.Add(worker);
            _running.Add(Task.Run(() => worker.RunAsync(JobQueued, _stop.Token), CancellationToken.None));
        }
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await _stop.CancelAsync();
        await Task.WhenAll(_running).WaitAsync(cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        foreach (var w in _workers) w.Dispose();
        _metrics?.Dispose();
    }

    public void Dispose()
    {
        _stop.Dispose();
        JobQueued.Dispose();
    }
}

public static class TournamentRegistration
{
    /// <summary>The service of this instance (its templates are read here, so a bad file stops the start).</summary>
    public static void AddTournament(this IServiceCollection services, ServerStore store, TournamentOptions options)
    {
        var service = new TournamentService(store, options);
        services.AddSingleton(service);
        services.AddHostedService(_ => service);
    }

    public static void MapTournament(this WebApplication app) =>
        TournamentEndpoints.Map(app, app.Services.GetRequiredService<TournamentService>());
}
