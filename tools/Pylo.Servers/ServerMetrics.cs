using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Pylo.Servers;

/// <summary>
/// The server's own instruments, under the meter "Pylo.Servers" (the framework's meters give the
/// requests and their durations): database time per operation, and the length and age of any work
/// queue a service reports through <see cref="ObserveQueue"/>.
/// </summary>
public static class ServerMetrics
{
    public const string MeterName = "Pylo.Servers";

    static readonly Meter Meter = new(MeterName);

    static readonly Histogram<double> DatabaseDuration = Meter.CreateHistogram<double>(
        "pylo.db.duration", unit: "s", description: "Time of one database operation of the server",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5] });

    /// <summary>What a queue reports when scraped: how many items wait and how long the oldest has waited, in seconds.</summary>
    public readonly record struct QueueState(long Length, double OldestAgeSeconds);

    static readonly Lock Gate = new();
    static readonly Dictionary<string, Func<QueueState>> Queues = [];

    static ServerMetrics()
    {
        Meter.CreateObservableGauge("pylo.queue.length", () => ReadQueues(q => (double)q.Length), unit: "{item}",
            description: "Items waiting in a work queue of the server");
        Meter.CreateObservableGauge("pylo.queue.oldest_age", () => ReadQueues(q => q.OldestAgeSeconds), unit: "s",
            description: "How long the oldest waiting item of a work queue has waited");
    }

    /// <summary>
    /// Reports a work queue (for example "verification") on every scrape; <paramref name="read"/> is
    /// called on the scraping thread and must be quick (keep a recent figure rather than query per call).
    /// Registering a name again replaces it; dispose the result to stop reporting.
    /// </summary>
    public static IDisposable ObserveQueue(string name, Func<QueueState> read)
    {
        lock (Gate) Queues[name] = read;
        return new Registration(name, read);
    }

    sealed class Registration(string name, Func<QueueState> read) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate) if (Queues.TryGetValue(name, out var f) && f == read) Queues.Remove(name);
        }
    }

    static IEnumerable<Measurement<double>> ReadQueues(Func<QueueState, double> pick)
    {
        KeyValuePair<string, Func<QueueState>>[] queues;
        lock (Gate) queues = [.. Queues];
        foreach (var (name, read) in queues)
            yield return new Measurement<double>(pick(read()), new KeyValuePair<string, object?>("queue", name));
    }

    /// <summary>Times one database operation until disposed.</summary>
    public static Timing TimeDatabase(string operation) => new(operation, Stopwatch.GetTimestamp());

    public readonly struct Timing(string operation, long started) : IDisposable
    {
        public void Dispose() => DatabaseDuration.Record(Stopwatch.GetElapsedTime(started).TotalSeconds,
            new KeyValuePair<string, object?>("operation", operation));
    }
}
