/*
 * Drives iterators as routines: Start runs the first step at once, and Tick resumes those whose
 * wait is over. Step advances the innermost iterator until it yields something to wait for, and
 * records that wait on the routine as a frame number, a test or another routine. Stop clears
 * IsRunning, which Tick and Step check because routine code may stop any routine while they work.
 */
using System.Collections;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Timing;

/// <summary>Steps every routine of a host once per frame, after the every-frame hooks.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> _running = new();
    readonly Hosting.EngineHost _host;

    internal RoutineRunner(Hosting.EngineHost host) { _host = host; }

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // A routine cannot run on an inactive object; it ends before its first step.
            Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            r.IsRunning = false;
            return r;
        }
        // Listed before its first step, so that a routine ending or stopped within that step is
        // removed again.
        _running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        _running.Remove(r);
    }

    internal void StopAll(Component owner)
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Owner == owner) { _running[i].IsRunning = false; _running.RemoveAt(i); }
    }

    internal void Tick()
    {
        if (_running.Count == 0) return;
        var clock = _host.Clock;
        // Iterates over a copy, since a step may start or stop routines.
        foreach (var r in _running.ToArray())
        {
            if (!r.IsRunning) continue;
            // A routine that yielded null in frame 5 is skipped in frame 5 and resumes in frame 6.
            if (r.resumeAfterFrame >= clock.FrameCount) continue;
            // Being stopped releases the waiting routine just as finishing does.
            if (r.waitFor != null && r.waitFor.IsRunning) continue;
            if (r.waitUntil != null && !r.waitUntil(clock)) continue;
            Step(r);
        }
    }

    void Step(Routine r)
    {
        r.waitUntil = null; r.waitFor = null; r.resumeAfterFrame = -1;
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Stop(r);
                _host.ReportError(e, $"routine on '{r.Owner.GameObject.Name}'");
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsCompleted = true; Stop(r); return; }
                continue; // the enclosing iterator resumes at once
            }
            switch (top.Current)
            {
                case null:
                    r.resumeAfterFrame = _host.Clock.FrameCount; return;
                case WaitInstruction w:
                    r.waitUntil = w.Arm(_host.Clock);
                    // A wait already over when armed still costs one frame, so a loop yielding
                    // such waits cannot spin here forever.
                    if (r.waitUntil(_host.Clock)) { r.waitUntil = null; r.resumeAfterFrame = _host.Clock.FrameCount; }
                    return;
                case Routine other:
                    r.waitFor = other; return;
                case IEnumerator nested:
                    // The nested iterator takes its first step in this same frame.
                    r.stack.Push(nested); continue;
                default:
                    r.resumeAfterFrame = _host.Clock.FrameCount; return;
            }
        }
    }
}
