using System.Collections.Concurrent;
using System.Diagnostics;

namespace Pylo.Testing;

/// <summary>
/// The server as an operator runs it: its own process (`dotnet Pylo.Servers.dll ...`, built beside
/// the tests), its output lines collected, killed at the end if still running.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    readonly Process _process;
    readonly ConcurrentQueue<string> _out = new(), _err = new();
    readonly TaskCompletionSource<string?> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    readonly List<(Func<string, bool> match, TaskCompletionSource<string> found)> _waiters = [];

    ServerProcess(Process process) => _process = process;

    /// <summary>The first output line, already printed or still to come, that <paramref name="match"/> takes.</summary>
    public async Task<string> LineAsync(Func<string, bool> match, TimeSpan? timeout = null)
    {
        var found = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_waiters)
        {
            if (_out.FirstOrDefault(match) is { } seen) return seen;
            _waiters.Add((match, found));
        }
        using var cancel = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(30));
        return await found.Task.WaitAsync(cancel.Token);
    }

    public static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Pylo.Servers.dll");

    /// <summary>Starts <paramref name="dll"/> (default: <see cref="ServerDll"/>) with <paramref name="args"/>.</summary>
    public static ServerProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null, string? workingDirectory = null, string? dll = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(dll ?? ServerDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory;
        // What the test runner's own environment says must not reach the server under test.
        foreach (var k in new[] { "ASPNETCORE_URLS", "PYLO_SERVER_DB", "DOTNET_ENVIRONMENT", "ASPNETCORE_ENVIRONMENT" }) psi.Environment.Remove(k);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        var s = new ServerProcess(new Process { StartInfo = psi, EnableRaisingEvents = true });
        s._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { s._listening.TrySetResult(null); return; }
            s._out.Enqueue(e.Data);
            lock (s._waiters)
                foreach (var w in s._waiters.Where(w => w.match(e.Data)).ToList()) { w.found.TrySetResult(e.Data); s._waiters.Remove(w); }
            if (e.Data.StartsWith("listening ", StringComparison.Ordinal)) s._listening.TrySetResult(e.Data["listening ".Length..]);
        };
        s._process.ErrorDataReceived += (_, e) => { if (e.Data != null) s._err.Enqueue(e.Data); };
        s._process.Start();
        s._process.BeginOutputReadLine();
        s._process.BeginErrorReadLine();
        return s;
    }

    public int Id => _process.Id;
    public IReadOnlyList<string> Output => [.. _out];
    public IReadOnlyList<string> Errors => [.. _err];

    /// <summary>The address from the "listening" line; null when the process ended without one.</summary>
    public async Task<string?> ListeningAsync(TimeSpan? timeout = null)
    {
        try { return await _listening.Task.WaitAsync(timeout ?? TimeSpan.FromSeconds(30)); }
        catch (TimeoutException) { throw new TimeoutException("the server printed no listening line: " + string.Join(" | ", Errors)); }
    }

    /// <summary>The exit code, once the process has ended (and its output has been read to the end).</summary>
    public async Task<int> ExitCodeAsync(TimeSpan? timeout = null)
    {
        using var cancel = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(30));
        await _process.WaitForExitAsync(cancel.Token);
        return _process.ExitCode;
    }

    /// <summary>Like kill -9: no shutdown, no flush.</summary>
    public void Kill() { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }

    /// <summary>SIGTERM: the server's orderly stop.</summary>
    public void Terminate() { if (!_process.HasExited) Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit(); }

    public async ValueTask DisposeAsync()
    {
        Kill();
        try { await ExitCodeAsync(TimeSpan.FromSeconds(10)); } catch (OperationCanceledException) { }
        _process.Dispose();
    }
}
