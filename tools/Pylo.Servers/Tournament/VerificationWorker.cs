namespace Pylo.Servers.Tournament;

/// <summary>
/// One verification worker: claims a job from the database under a lease, has the game's verifier
/// play its replay, and records the verdict with the entry. Any number run side by side, in the
/// server or as processes of their own on other machines, sharing the queue through the database.
/// </summary>
public sealed class VerificationWorker : IDisposable
{
    readonly TournamentStore _store;
    readonly TournamentOptions _options;
    readonly GameVerifier _verifier;

    public VerificationWorker(TournamentStore store, TournamentOptions options, string? name = null)
    {
        _store = store;
        _options = options;
        Name = name ?? $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid().ToString("N")[..8]}";
        _verifier = new GameVerifier(options.GamePath ?? GameVerifier.DefaultGamePath, options.TemplatesFile);
    }

    /// <summary>The worker's name in the jobs it holds.</summary>
    public string Name { get; }

    /// <summary>The verifier process's id while it runs (0 when none does).</summary>
    public int VerifierProcessId => _verifier.ProcessId;

    /// <summary>Says what went wrong that was no replay's fault (the server prints it).</summary>
    public event Action<string>? Problem;

    public Task<ClaimedJob?> ClaimAsync() => _store.ClaimJobAsync(Name, _options.Lease);

    /// <summary>Claims and checks one job; false when none was waiting.</summary>
    public async Task<bool> RunOnceAsync(CancellationToken cancel = default)
    {
        var job = await ClaimAsync();
        if (job == null) return false;
        await CheckAsync(job, cancel);
        return true;
    }

    /// <summary>Checks a claimed job and records its verdict.</summary>
    public async Task CheckAsync(ClaimedJob job, CancellationToken cancel = default)
    {
        // Claimed again and again: its replay kills whatever checks it.
        if (job.Attempts > _options.MaxAttempts)
        {
            await _store.CompleteJobAsync(job, new Verdict(false, $"the replay could not be checked: its check stopped {job.Attempts - 1} times"));
            return;
        }
        Verdict verdict;
        try { verdict = await _verifier.VerifyAsync(job.Replay, _options.ReplayTimeLimit, _options.Time, cancel); }
        catch (VerifierUnavailableException e)
        {
            Problem?.Invoke(e.Message);
            await _store.ReleaseJobAsync(job, Name, countClaim: false);
            throw;
        }
        catch (VerifierStoppedException e)
        {
            if (job.Attempts < _options.MaxAttempts)
            {
                Problem?.Invoke($"job {job.Id}: {e.Message}; it is checked again");
                await _store.ReleaseJobAsync(job, Name, countClaim: true);
                return;
            }
            verdict = new Verdict(false, $"the replay could not be checked: {e.Message}");
        }
        await _store.CompleteJobAsync(job, verdict);
    }

    /// <summary>
    /// Checks jobs until <paramref name="cancel"/>: at once while any wait, else after
    /// <paramref name="wake"/> is signalled or the poll interval has passed. Entries whose deadline
    /// passed forfeit on the way.
    /// </summary>
    public async Task RunAsync(SemaphoreSlim? wake, CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            bool worked;
            try
            {
                await _store.ForfeitOverdueAsync();
                worked = await RunOnceAsync(cancel);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested) { return; }
            catch (VerifierUnavailableException) { worked = false; }
            catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException)
            {
                Problem?.Invoke($"verification worker {Name}: {e.Message}");
                worked = false;
            }
            if (worked) continue;
            try
            {
                if (wake != null) await wake.WaitAsync(_options.PollInterval, cancel);
                else await Task.Delay(_options.PollInterval, cancel);
            }
            catch (OperationCanceledException) { return; }
        }
    }

    public void Dispose() => _verifier.Dispose();
}
