using System.Collections;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Timing;

/// <summary>A running routine (an iterator stepped by the frame loop). Ask it or stop it.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Func<Clock, bool>? waitUntil;
    internal Routine? waitFor;
    internal int resumeAfterFrame = -1;

    public Component Owner { get; }
    /// <summary>True until it finishes or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
    /// <summary>True when it ran to its end (not when stopped).</summary>
    public bool IsCompleted { get; internal set; }

    internal Routine(Component owner, IEnumerator body) { Owner = owner; stack.Push(body); }

    public void Stop() => Owner.StopRoutine(this);
}
