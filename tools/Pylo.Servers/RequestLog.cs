namespace Pylo.Servers;

/// <summary>
/// The newest requests, kept in memory for checks and tests, bounded in bytes as well as in count:
/// a client sending large refused bodies must not make the server keep them. A body is kept up to
/// <see cref="MaxBodyChars"/> characters and the headers up to <see cref="MaxHeaderChars"/> in all;
/// past the budget the oldest records go.
/// </summary>
public sealed class RequestLog(long budgetBytes = RequestLog.DefaultBudgetBytes, int capacity = RequestLog.DefaultCapacity)
{
    public const long DefaultBudgetBytes = 8 * 1024 * 1024;
    public const int DefaultCapacity = 10_000;
    public const int MaxBodyChars = 16 * 1024, MaxHeaderChars = 8 * 1024;

    readonly Queue<(RequestRecord record, long bytes)> _records = new();
    readonly Lock _gate = new();
    long _bytes;

    public long Bytes { get { lock (_gate) return _bytes; } }

    /// <summary>Raised after each request is logged (on the request's thread): waits for requests hear of them here.</summary>
    public event Action<RequestRecord>? Added;

    public void Add(RequestRecord r)
    {
        long cost = Cost(r);
        lock (_gate)
        {
            _records.Enqueue((r, cost));
            _bytes += cost;
            while (_records.Count > capacity || (_bytes > budgetBytes && _records.Count > 1))
                _bytes -= _records.Dequeue().bytes;
        }
        Added?.Invoke(r);
    }

    public IReadOnlyList<RequestRecord> Snapshot()
    {
        lock (_gate) return _records.Select(e => e.record).ToArray();
    }

    /// <summary>Headers whose values are secrets: the log keeps only that there was one.</summary>
    static readonly HashSet<string> Withheld = new(["Authorization", "Cookie", "Proxy-Authorization"], StringComparer.OrdinalIgnoreCase);

    /// <summary>The headers as kept: in order, until <see cref="MaxHeaderChars"/> characters of names and values are taken; secrets withheld.</summary>
    public static Dictionary<string, string> KeptHeaders(IEnumerable<KeyValuePair<string, Microsoft.Extensions.Primitives.StringValues>> headers)
    {
        var kept = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        int chars = 0;
        foreach (var (name, values) in headers)
        {
            var value = Withheld.Contains(name) ? "(withheld)" : values.ToString();
            chars += name.Length + value.Length;
            if (chars > MaxHeaderChars) break;
            kept[name] = value;
        }
        return kept;
    }

    // Strings are UTF-16, two bytes a character; a fixed share covers the record and the dictionary.
    static long Cost(RequestRecord r) =>
        256 + 2L * (r.Method.Length + r.Path.Length + r.Query.Length + r.Body.Length) +
        r.Headers.Sum(h => 64 + 2L * (h.Key.Length + h.Value.Length));
}
