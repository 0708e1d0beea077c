/*
 * Turns a method name into a delayed reflective call. Add resolves the name through a cache shared
 * by all queues and stores an entry with an absolute due time; Tick, driven by the host, runs the
 * entries that have come due, earliest first. Cancel and IsPending match entries by target and
 * name.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Timing;

/// <summary>
/// Delayed calls by method name, in scaled frame time (also when made inside a fixed step); they
/// fire even while the object is inactive, never on a destroyed one.
/// </summary>
public sealed class InvokeQueue
{
    sealed record Entry(Component Target, string Name, MethodInfo Method, double Due);

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    readonly List<Entry> _entries = new();
    readonly Hosting.EngineHost _host;

    internal InvokeQueue(Hosting.EngineHost host) { _host = host; }

    internal void Add(Component target, string name, float delay)
    {
        // Misses are cached as null too, so an unknown name is searched once per type but warned
        // about on each call.
        var m = Methods.GetOrAdd((target.GetType(), name), k => FindMethod(k.Item1, k.Item2));
        if (m == null)
        {
            Log.Warning($"Invoke: {target.GetType().Name} has no parameterless method '{name}'.");
            return;
        }
        _entries.Add(new Entry(target, name, m, _host.Clock.FrameTimeAsDouble + Math.Max(0f, delay)));
    }

    internal void Cancel(Component target, string? name) =>
        _entries.RemoveAll(e => e.Target == target && (name == null || e.Name == name));

    internal bool IsPending(Component target, string name) =>
        _entries.Exists(e => e.Target == target && e.Name == name);

    internal void Tick()
    {
        if (_entries.Count == 0) return;
        double now = _host.Clock.FrameTimeAsDouble;
        // The list is a snapshot, so a call added while these run waits for the next Tick, even
        // with zero delay.
        var due = _entries.Where(e => e.Due <= now + 1e-9).OrderBy(e => e.Due).ToList();
        foreach (var e in due)
        {
            if (!_entries.Remove(e)) continue; // cancelled by an earlier call
            if (e.Target.IsDestroyed) continue;
            // Reflection wraps what the method throws; the inner exception is reported and the
            // remaining calls still run.
            try { e.Method.Invoke(e.Target, null); }
            catch (TargetInvocationException ex) { _host.ReportError(ex.InnerException ?? ex, $"Invoke {e.Name}"); }
        }
    }

    static MethodInfo? FindMethod(Type t, string name)
    {
        // Walking up type by type also finds private methods of base classes, which a lookup on
        // the derived type would not return.
        for (var k = t; k != null; k = k.BaseType)
        {
            var m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    }
}
