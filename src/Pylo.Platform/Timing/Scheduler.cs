namespace Pylo.Platform.Timing;

/// <summary>A call waiting to run; cancel it or ask whether it ran.</summary>
public sealed class ScheduledCall
{
    internal readonly Action action;
    internal readonly double due;
    internal readonly bool scaled;

    public bool HasRun { get; internal set; }
    public bool IsCancelled { get; private set; }
    public bool IsPending => !HasRun && !IsCancelled;

    internal ScheduledCall(Action action, double due, bool scaled) { this.action = action; this.due = due; this.scaled = scaled; }

    public void Cancel() { if (!HasRun) IsCancelled = true; }
}

/// <summary>Plain delayed actions in scaled frame time or real time, run in the frame's delayed-call phase.</summary>
public sealed class Scheduler
{
    readonly List<ScheduledCall> _calls = new();
    readonly Hosting.EngineHost _host;

    internal Scheduler(Hosting.EngineHost host) { _host = host; }

    public int PendingCount => _calls.Count;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled (or real) time.</summary>
    public ScheduledCall After(float seconds, bool scaled, Action action)
    {
        var c = _host.Clock;
        var call = new ScheduledCall(action, (scaled ? c.FrameTimeAsDouble : c.UnscaledTimeAsDouble) + Math.Max(0f, seconds), scaled);
        _calls.Add(call);
        return call;
    }

    internal void Tick()
    {
        if (_calls.Count == 0) return;
        var c = _host.Clock;
        foreach (var call in _calls.ToArray())
        {
            if (call.IsCancelled) { _calls.Remove(call); continue; }
            double now = call.scaled ? c.FrameTimeAsDouble : c.UnscaledTimeAsDouble;
            if (now + 1e-9 < call.due) continue;
            _calls.Remove(call);
            call.HasRun = true;
            try { call.action(); }
            catch (Exception e) { _host.ReportError(e, "scheduled call"); }
        }
    }
}
