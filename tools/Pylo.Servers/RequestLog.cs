using System.Collections.Concurrent;

namespace Pylo.Servers;

/// <summary>The newest requests, kept in memory for checks and tests.</summary>
internal sealed class RequestLog
{
    const int Capacity = 10_000;
    readonly ConcurrentQueue<RequestRecord> _records = new();

    public void Add(RequestRecord r)
    {
        _records.Enqueue(r);
        while (_records.Count > Capacity && _records.TryDequeue(out _)) { }
    }

    public IReadOnlyList<RequestRecord> Snapshot() => _records.ToArray();
}
