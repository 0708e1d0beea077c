using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Routing;
using Pylo.Servers.Store;

namespace Pylo.Servers;

/// <summary>One request as the server saw it (method, path, query, headers and body as UTF-8 text), for checks.</summary>
public sealed record RequestRecord(DateTimeOffset At, string Method, string Path, string Query,
    IReadOnlyDictionary<string, string> Headers, string Body, int StatusCode);

/// <summary>A server started by <see cref="ServerApp.StartAsync(string, string?, bool)"/>; disposing stops it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly RequestLog _log;
    readonly string? _ownedDbFile;

    internal RunningServer(WebApplication app, string baseAddress, ServerStore store, RequestLog log, string? ownedDbFile, RetentionService? retention)
    {
        Retention = retention;
        _app = app;
        BaseAddress = baseAddress;
        Store = store;
        _log = log;
        _ownedDbFile = ownedDbFile;
    }

    /// <summary>The address it listens on, such as http://127.0.0.1:41234 (no trailing "/").</summary>
    public string BaseAddress { get; }

    public ServerStore Store { get; }

    /// <summary>Every route the server maps, as (method, route pattern); "*" for a route of any method.</summary>
    public IReadOnlyList<(string Method, string Route)> Routes =>
        ((IEndpointRouteBuilder)_app).DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>()
            .SelectMany(e => (e.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods ?? ["*"])
                .Select(m => (m, "/" + (e.RoutePattern.RawText ?? "").TrimStart('/'))))
            .Distinct().ToList();

    /// <summary>The background deletion of old reports; null when reports are kept forever.</summary>
    public RetentionService? Retention { get; }

    /// <summary>What the request log holds now, in bytes (estimated as kept in memory).</summary>
    public long RequestLogBytes => _log.Bytes;

    /// <summary>The requests received so far, in order of completion: the newest 10,000 within 8 MiB, bodies cut at 16 Ki characters.</summary>
    public IReadOnlyList<RequestRecord> Requests => _log.Snapshot();

    /// <summary>The requests to one path, such as "/api/app/versioncheck".</summary>
    public IReadOnlyList<RequestRecord> RequestsTo(string path) =>
        _log.Snapshot().Where(r => r.Path == path).ToList();

    /// <summary>The stored statistics reports, oldest first (the newest <paramref name="limit"/>).</summary>
    public Task<List<StoredReport>> ReportsAsync(int limit = 1000) => Store.RecentReportsAsync(limit);

    /// <summary>
    /// Waits until at least <paramref name="count"/> requests to <paramref name="path"/> have been answered;
    /// false when <paramref name="timeout"/> passes first on <paramref name="clock"/> (default: the system's).
    /// </summary>
    public async Task<bool> WaitForRequestsAsync(string path, int count, TimeSpan timeout, TimeProvider? clock = null)
    {
        var enough = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void Heard(RequestRecord r) { if (r.Path == path && RequestsTo(path).Count >= count) enough.TrySetResult(); }
        _log.Added += Heard;
        try
        {
            if (RequestsTo(path).Count >= count) return true;
            await enough.Task.WaitAsync(timeout, clock ?? TimeProvider.System);
            return true;
        }
        catch (TimeoutException) { return false; }
        finally { _log.Added -= Heard; }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (Store is IAsyncDisposable d) await d.DisposeAsync();
        if (_ownedDbFile != null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { _ownedDbFile, _ownedDbFile + "-wal", _ownedDbFile + "-shm" })
                try { File.Delete(f); } catch (IOException) { }
            try { Directory.Delete(Path.GetDirectoryName(_ownedDbFile)!); } catch (IOException) { }
        }
    }
}
