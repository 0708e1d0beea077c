using Pylo.Platform.Hosting;

namespace Pylo.Platform.Timing;

/// <summary>
/// Work that would cost a frame (decoding, scaling, parsing, file input and output) run on the
/// thread pool. Its outcome is handed back on the main thread of the calling host at the start of
/// a frame, as a web answer is: then <see cref="IsDone"/> turns true. A routine can
/// <c>yield return</c> the job to wait for it. Disposing a job that has not ended cancels its
/// token and drops its outcome.
/// </summary>
/// <example>
/// <code>
/// using var job = BackgroundJob.Run(_ => ImageCodec.Decode(bytes));
/// yield return job;
/// if (job.Error == null) Show(job.Result!);
/// </code>
/// </example>
public sealed class BackgroundJob<T> : WaitInstruction, IDisposable
{
    readonly CancellationTokenSource _cancel = new();

    internal BackgroundJob() { }

    /// <summary>True once the outcome has been handed over (or the job was cancelled).</summary>
    public bool IsDone { get; private set; }

    /// <summary>What the work returned; default until done, and when it threw or was cancelled.</summary>
    public T? Result { get; private set; }

    /// <summary>What the work threw, if it did; an <see cref="OperationCanceledException"/> for a cancelled job.</summary>
    public Exception? Error { get; private set; }

    internal void Start(Func<CancellationToken, T> work, EngineHost host)
    {
        var token = _cancel.Token;
        host.WorkStarted();
        _ = Task.Run(() =>
        {
            T? result = default;
            Exception? error = null;
            try { result = work(token); }
            catch (Exception e) { error = e; }
            host.PostWorkOutcome(() => Deliver(result, error));
        });
    }

    void Deliver(T? result, Exception? error)
    {
        if (IsDone) return; // cancelled meanwhile
        (Result, Error, IsDone) = (result, error, true);
    }

    /// <summary>Cancels the work's token; the job is done at once, without a result.</summary>
    public void Cancel()
    {
        if (IsDone) return;
        _cancel.Cancel();
        (Error, IsDone) = (new OperationCanceledException(), true);
    }

    public void Dispose() => Cancel();

    internal override Func<Clock, bool> Arm(Clock clock) => _ => IsDone;
}

public static class BackgroundJob
{
    /// <summary>Starts <paramref name="work"/> on the thread pool; its outcome arrives on the calling host's main thread.</summary>
    public static BackgroundJob<T> Run<T>(Func<CancellationToken, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var job = new BackgroundJob<T>();
        job.Start(work, EngineHost.Current);
        return job;
    }
}
