using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

/// <summary>
/// A list of listeners called in the order added. Listeners are compared as delegates (same
/// target object and method), so a new delegate for the same method removes the old one.
/// An exception in one listener is reported (<see cref="EngineHost.ReportError"/>) and the
/// others still run. A deep copy of a component holding an event gets its own list, with
/// listeners bound to objects of the copied hierarchy rebound to their copies.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    internal void CopyListenersFrom(IReadOnlyList<Action> source, CloneContext context)
    {
        _listeners.Clear();
        foreach (var l in source) _listeners.Add(ListenerCopy.Rebind(l, context));
    }

    internal IReadOnlyList<Action> Listeners => _listeners;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
            try { l(); }
            catch (Exception e) when (EngineHost.HasCurrent) { EngineHost.Current.ReportError(e, "UI event listener"); }
    }
}

/// <summary>A <see cref="UiEvent"/> whose listeners take a value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    internal void CopyListenersFrom(IReadOnlyList<Action<T>> source, CloneContext context)
    {
        _listeners.Clear();
        foreach (var l in source) _listeners.Add(ListenerCopy.Rebind(l, context));
    }

    internal IReadOnlyList<Action<T>> Listeners => _listeners;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
            try { l(value); }
            catch (Exception e) when (EngineHost.HasCurrent) { EngineHost.Current.ReportError(e, "UI event listener"); }
    }
}

internal static class ListenerCopy
{
    /// <summary>The same method on the copy of its target, when the target was copied.</summary>
    public static TDelegate Rebind<TDelegate>(TDelegate listener, CloneContext context) where TDelegate : Delegate
    {
        if (listener.Target is not EngineObject target) return listener;
        var copy = context.Remap(target);
        return ReferenceEquals(copy, target) ? listener : (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), copy, listener.Method);
    }
}
