using System.Data.Common;
using System.Text;
using System.Threading.Channels;

namespace Pylo.Servers.Store;

/// <summary>
/// The one writer of statistics reports: the reports waiting when it comes round go into the table in
/// one INSERT of many rows, and each report's task completes once that statement has committed, so an
/// acknowledged report is in the database. Requests no longer fight each other for SQLite's single
/// write lock (whose waits the provider spends in 150 ms sleeps), and on PostgreSQL a burst costs one
/// round trip and one commit. A batch that fails is written again one report at a time, so a bad
/// report fails alone. On PostgreSQL a few such writers take turns at the queue, each on its own
/// connection, so a commit's round trip does not hold up the next burst; SQLite has one.
/// </summary>
sealed class ReportWriter : IAsyncDisposable
{
    /// <summary>Rows in one statement: 11 parameters each stays far below either engine's limit.</summary>
    public const int MaxBatch = 256;

    readonly record struct Pending(StoredReport Report, TaskCompletionSource Done);

    readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions());
    readonly Func<Task<DbConnection>> _open;
    readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> _statements = new();
    readonly Task[] _loops;

    public ReportWriter(Func<Task<DbConnection>> open, int writers = 1)
    {
        _open = open;
        _loops = Enumerable.Range(0, writers).Select(_ => Task.Run(LoopAsync)).ToArray();
    }

    public Task AddAsync(StoredReport report)
    {
        var p = new Pending(report, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(p)) throw new ObjectDisposedException(nameof(ReportWriter), "the server is stopping");
        return p.Done.Task;
    }

    async Task LoopAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        DbConnection? c = null;
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var p)) batch.Add(p);
                try
                {
                    c ??= await _open();
                    await InsertAsync(c, batch);
                    foreach (var p in batch) p.Done.TrySetResult();
                }
                catch (Exception) when (batch.Count > 1)
                {
                    c = await DropAsync(c);
                    foreach (var p in batch)
                        try
                        {
                            c ??= await _open();
                            await InsertAsync(c, [p]);
                            p.Done.TrySetResult();
                        }
                        catch (Exception e)
                        {
                            p.Done.TrySetException(e);
                            c = await DropAsync(c);
                        }
                }
                catch (Exception e)
                {
                    foreach (var p in batch) p.Done.TrySetException(e);
                    c = await DropAsync(c);
                }
            }
        }
        finally { await DropAsync(c); }
    }

    static async Task<DbConnection?> DropAsync(DbConnection? c)
    {
        if (c != null) await c.DisposeAsync();
        return null;
    }

    async Task InsertAsync(DbConnection c, List<Pending> batch)
    {
        await using var cmd = c.CreateCommand();
        cmd.CommandText = Statement(batch.Count);
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i].Report;
            Add(cmd, r.Kind); Add(cmd, ServerStore.Stamp(r.ReceivedAt)); Add(cmd, r.Bid); Add(cmd, r.Pfm); Add(cmd, r.Ver); Add(cmd, r.Env);
            Add(cmd, r.ContentType); Add(cmd, r.Body); Add(cmd, r.MatchId); Add(cmd, r.Score); Add(cmd, r.PlayTime);
        }
        await cmd.ExecuteNonQueryAsync();
    }

    static void Add(DbCommand cmd, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = "@p" + cmd.Parameters.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }

    string Statement(int rows)
    {
        if (_statements.TryGetValue(rows, out var sql)) return sql;
        var s = new StringBuilder("INSERT INTO reports (kind, received_at, bid, pfm, ver, env, content_type, body, match_id, score, play_time) VALUES ");
        for (int i = 0, n = 0; i < rows; i++)
        {
            s.Append(i == 0 ? "(" : ", (");
            for (int k = 0; k < 11; k++, n++) s.Append(k == 0 ? "@p" : ", @p").Append(n);
            s.Append(')');
        }
        return _statements[rows] = s.ToString();
    }

    /// <summary>Takes no more reports and waits for those taken to be written.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops);
    }
}
