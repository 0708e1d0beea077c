using System.Runtime.InteropServices;
using Pylo.Platform.Storage;

namespace Pylo;

/// <summary>
/// SIGINT and SIGTERM end a run the orderly way: the host quits after its frame (exit code 128 +
/// the signal's number, 130 or 143), and on the way out the tournament stand-in records what was in
/// progress and the preference store is saved and closed.
/// </summary>
public sealed class StopSignals : IDisposable
{
    /// <summary>Thrown out of a headless match's frame loop, which does not itself watch for a quit.</summary>
    public sealed class Stopped(string signal, int exitCode) : Exception($"stopped by {signal}")
    {
        public string Signal { get; } = signal;
        public int ExitCode { get; } = exitCode;
    }

    readonly EngineHost _host;
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile string? _signal;

    StopSignals(EngineHost host) { _host = host; }

    /// <summary>Routes SIGINT and SIGTERM to <paramref name="host"/>'s quit (on its main thread).</summary>
    public static StopSignals QuitOn(EngineHost host)
    {
        var s = new StopSignals(host);
        foreach (var (signal, name, number) in new[] { (PosixSignal.SIGINT, "SIGINT", 2), (PosixSignal.SIGTERM, "SIGTERM", 15) })
            s._registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                ctx.Cancel = true; // no abrupt end: the main thread finishes its frame and leaves
                s._signal = name;
                host.Post(() => host.Quit(128 + number));
            }));
        return s;
    }

    /// <summary>A headless match steps frames until its result; a signal ends it after the current frame.</summary>
    public void EndMatchOnQuit() => _host.FrameEnded += () =>
    {
        if (_signal is { } name && _host.QuitRequested) throw new Stopped(name, _host.ExitCode);
    };

    /// <summary>
    /// The way out of every run: the preference file. What the tournament had in progress was
    /// recorded when its host went (the host owns the stand-in).
    /// </summary>
    public static void Shutdown() => Preferences.Close();

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
