namespace Pylo.Platform.Tournament;

public sealed partial class ConnectedBackend
{
    /// <summary>How often an entry that may still change is asked for again.</summary>
    public static readonly TimeSpan WatchInterval = TimeSpan.FromSeconds(2);
    /// <summary>How long an entry is watched after its score went out (its opponent may come much later: History asks then).</summary>
    public static readonly TimeSpan WatchFor = TimeSpan.FromMinutes(10);

    readonly CancellationTokenSource _closing = new();
    readonly HashSet<ulong> _watched = new();

    public event Action<ulong>? StandingChanged;

    /// <summary>The clock of the requests' deadlines and the watches' waits (tests give a fake one).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Asks the service about entry <paramref name="id"/> every <see cref="WatchInterval"/> in the
    /// background, raising <see cref="StandingChanged"/> whenever its answer differs, until the match
    /// is settled (or the entry gone, or <see cref="WatchFor"/> went by): the check of the player's
    /// own replay and the opponent's score come in while Results shows.
    /// </summary>
    void Watch(ulong id)
    {
        lock (_watched) if (!_watched.Add(id)) return;
        _ = Task.Run(async () =>
        {
            var cancel = _closing.Token;
            var until = Clock.GetUtcNow() + WatchFor;
            EntryStanding? last = null;
            try
            {
                while (!cancel.IsCancellationRequested && Clock.GetUtcNow() < until)
                {
                    await Task.Delay(WatchInterval, Clock, cancel);
                    EntryStanding? now;
                    try { now = (await StandingsAsync(new[] { id }, cancel)).FirstOrDefault(); }
                    catch (Exception e) when (e is TournamentServiceException or HttpRequestException or TaskCanceledException && !cancel.IsCancellationRequested)
                    {
                        continue; // out of reach for now: asked again at the next turn
                    }
                    if (now == null) break;
                    if (last == null || !Same(last, now)) StandingChanged?.Invoke(id);
                    last = now;
                    if (now.State is EntryState.Settled or EntryState.Forfeit || now is { State: EntryState.Rejected, Result: not null }) break;
                }
            }
            catch (OperationCanceledException) { }
            finally { lock (_watched) _watched.Remove(id); }
        });
    }

    static bool Same(EntryStanding a, EntryStanding b) =>
        a.State == b.State && a.Reason == b.Reason && a.Result == b.Result && a.Opponents.SequenceEqual(b.Opponents);
}
