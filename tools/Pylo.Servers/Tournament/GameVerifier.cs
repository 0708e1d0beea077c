using System.Diagnostics;
using System.Text.Json;

namespace Pylo.Servers.Tournament;

/// <summary>The verifier could not be started at all (no game, no runtime): no fault of the replay.</summary>
public sealed class VerifierUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The verifier died or overran its time on a replay; the process is gone and starts again on the next one.</summary>
public sealed class VerifierStoppedException(string message) : Exception(message);

/// <summary>
/// The game's own replay verifier as a long-lived child process (<c>Pylo verify-worker</c>): one
/// replay a line in, one verdict a line out. A replay that crashes or hangs it costs only that
/// process, killed after the time limit and started again for the next replay.
/// </summary>
public sealed class GameVerifier(string gamePath, string? templatesFile) : IDisposable
{
    Process? _process;
    readonly Queue<string> _stderrTail = new();

    /// <summary>The game copied beside the server at build (see Pylo.Servers.csproj).</summary>
    public static string DefaultGamePath => Path.Combine(AppContext.BaseDirectory, "game", "Pylo.dll");

    /// <summary>The running verifier's process id (0 when none runs); tests kill it to play a crash.</summary>
    public int ProcessId => _process is { HasExited: false } p ? p.Id : 0;

    public async Task<Verdict> VerifyAsync(string replayJson, TimeSpan limit, TimeProvider time, CancellationToken cancel)
    {
        var p = Start();
        using var overrun = new CancellationTokenSource(limit, time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(overrun.Token, cancel);
        string? line;
        try
        {
            await p.StandardInput.WriteLineAsync(replayJson.AsMemory(), either.Token);
            await p.StandardInput.FlushAsync(either.Token);
            line = await p.StandardOutput.ReadLineAsync(either.Token);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            Stop();
            throw new VerifierStoppedException($"the verifier took longer than {limit.TotalSeconds:0} s");
        }
        catch (IOException e)
        {
            line = null;
            lock (_stderrTail) _stderrTail.Enqueue(e.Message);
        }
        if (line == null)
        {
            await Task.WhenAny(p.WaitForExitAsync(CancellationToken.None), Task.Delay(TimeSpan.FromSeconds(2), CancellationToken.None));
            string why = p.HasExited ? $"exit code {p.ExitCode}" : "its output closed";
            string tail;
            lock (_stderrTail) tail = string.Join(" | ", _stderrTail);
            Stop();
            throw new VerifierStoppedException($"the verifier stopped ({why}){(tail.Length > 0 ? ": " + tail : "")}");
        }
        return Parse(line);
    }

    static Verdict Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            var text = o.GetProperty("line").GetString() ?? "";
            long? Num(string name) => o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt64() : null;
            return new Verdict(o.GetProperty("verdict").GetString() == "verified", text, Num("score"), Num("placements"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new VerifierStoppedException($"the verifier answered something that is no verdict: {Shorten(line)}");
        }
    }

    Process Start()
    {
        if (_process is { HasExited: false } running) return running;
        Stop();
        if (!File.Exists(gamePath)) throw new VerifierUnavailableException($"the game is not at '{gamePath}' (set --game or PYLO_SERVER_GAME)");
        bool dll = gamePath.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(dll ? DotnetHost() : gamePath)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dll) psi.ArgumentList.Add(gamePath);
        psi.ArgumentList.Add("verify-worker");
        // The verifier plays the server's templates; without a file, the game's built-in ones.
        if (templatesFile != null) psi.Environment["PYLO_TOURNAMENT_TEMPLATES"] = Path.GetFullPath(templatesFile);
        else psi.Environment.Remove("PYLO_TOURNAMENT_TEMPLATES");
        try
        {
            var p = Process.Start(psi) ?? throw new VerifierUnavailableException($"'{psi.FileName}' did not start");
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (_stderrTail) { _stderrTail.Enqueue(Shorten(e.Data)); while (_stderrTail.Count > 3) _stderrTail.Dequeue(); }
            };
            p.BeginErrorReadLine();
            _process = p;
            return p;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new VerifierUnavailableException($"'{psi.FileName}' cannot be started: {e.Message}", e);
        }
    }

    /// <summary>The dotnet host the server runs on (the CLI names it to its children), else the one on the PATH.</summary>
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    static string Shorten(string s) => s.Length > 200 ? s[..200] + "…" : s;

    void Stop()
    {
        var p = _process;
        _process = null;
        lock (_stderrTail) _stderrTail.Clear();
        if (p == null) return;
        try { if (!p.HasExited) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        try { p.WaitForExit(5000); } catch (InvalidOperationException) { }
        p.Dispose();
    }

    public void Dispose() => Stop();
}
