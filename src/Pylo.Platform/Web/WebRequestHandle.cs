using Pylo.Platform.Timing;

namespace Pylo.Platform.Web;

/// <summary>
/// A web request in flight. Its answer arrives on the main thread at the start of a frame:
/// then <see cref="IsDone"/> turns true, <see cref="Result"/> is set and the completion callbacks
/// run. A routine can <c>yield return</c> the handle to wait for it. Disposing a request that
/// is still running cancels it.
/// </summary>
public sealed class WebRequestHandle : WaitInstruction, IDisposable
{
    readonly object _gate = new();
    readonly CancellationTokenSource _cancel = new();
    List<Action<WebResult>>? _callbacks;
    volatile bool _arrived;

    internal WebRequestHandle(string url) => Url = url;

    public string Url { get; }

    /// <summary>True once the answer has been handed over (or the request was cancelled).</summary>
    public bool IsDone { get; private set; }

    /// <summary>The answer; null until <see cref="IsDone"/>.</summary>
    public WebResult? Result { get; private set; }

    /// <summary>True once the transfer has ended, before its answer is handed to the main thread (a bounded wait at exit).</summary>
    public bool HasArrived => _arrived;

    internal CancellationToken CancellationToken => _cancel.Token;
    internal bool CancelRequested => _cancel.IsCancellationRequested;

    /// <summary>
    /// Runs <paramref name="callback"/> on the main thread with the answer; at once when the
    /// answer is already there. Not run for a cancelled request.
    /// </summary>
    public WebRequestHandle OnComplete(Action<WebResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        WebResult? now;
        lock (_gate)
        {
            now = Result;
            if (now == null) (_callbacks ??= new()).Add(callback);
        }
        if (now != null && !now.IsCancelled) callback(now);
        return this;
    }

    /// <summary>
    /// Stops the transfer. A request not yet done is done at once with a
    /// <see cref="WebErrorKind.Cancelled"/> result, and its callbacks never run.
    /// </summary>
    public void Cancel()
    {
        lock (_gate)
        {
            if (IsDone) return;
            _cancel.Cancel();
            Result = WebResult.Failed(Url, WebErrorKind.Cancelled, "The request was cancelled.");
            IsDone = true;
            _callbacks = null;
        }
    }

    public void Dispose() => Cancel();

    /// <summary>The transfer's end: marks the arrival and has the host deliver it on its main thread.</summary>
    internal void Arrive(WebResult result, Hosting.EngineHost host)
    {
        _arrived = true;
        host.PostWorkOutcome(() => Deliver(result));
    }

    internal void Deliver(WebResult result)
    {
        List<Action<WebResult>>? callbacks;
        lock (_gate)
        {
            if (IsDone) return; // cancelled meanwhile
            Result = result;
            IsDone = true;
            callbacks = _callbacks;
            _callbacks = null;
        }
        _cancel.Dispose();
        if (callbacks != null)
            foreach (var c in callbacks) c(result);
    }

    internal override Func<Clock, bool> Arm(Clock clock) => _ => IsDone;
}
