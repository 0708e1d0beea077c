using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Pylo.Servers.Store;

/// <summary>
/// Deletes reports older than the retention period, at start and then every <see cref="Interval"/>,
/// in small batches on a background task, so requests go on meanwhile.
/// </summary>
public sealed partial class RetentionService(ServerStore store, int days, TimeProvider time, ILogger<RetentionService> log) : BackgroundService
{
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);
    const int Batch = 1000;

    // Made before the host's start returns, so a test's fake clock cannot move past the first tick unseen.
    readonly PeriodicTimer _timer = new(Interval, time);
    readonly Channel<int> _sweeps = Channel.CreateUnbounded<int>();

    /// <summary>How many reports each finished sweep deleted, in order (for checks).</summary>
    public ChannelReader<int> Sweeps => _sweeps.Reader;

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        await Task.Yield();
        try
        {
            do
            {
                int total = 0;
                try
                {
                    int n;
                    do
                    {
                        n = await store.DeleteReportsBeforeAsync(time.GetUtcNow() - TimeSpan.FromDays(days), Batch);
                        total += n;
                    } while (n == Batch && !stop.IsCancellationRequested);
                    if (total > 0) LogDeleted(log, total, days);
                }
                catch (DbException e) { LogFailed(log, e.Message); }
                _sweeps.Writer.TryWrite(total);
            } while (await _timer.WaitForNextTickAsync(stop));
        }
        catch (OperationCanceledException) { }
    }

    public override void Dispose()
    {
        _timer.Dispose();
        base.Dispose();
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "retention: deleted {Count} reports older than {Days} days")]
    static partial void LogDeleted(ILogger logger, int count, int days);

    [LoggerMessage(Level = LogLevel.Warning, Message = "retention: old reports could not be deleted now: {Reason}")]
    static partial void LogFailed(ILogger logger, string reason);
}
