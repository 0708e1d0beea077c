using System.Diagnostics;

namespace Pylo.Tests;

/// <summary>Runs the built executable (the Pylo.dll beside the tests) as a child process.</summary>
static class PyloProcess
{
    public static string DllPath => typeof(Pylo.Program).Assembly.Location;

    public static (int ExitCode, string Out, string Err) Run(params string[] args) => RunIn(null, args);

    /// <summary>Runs with <paramref name="dataDir"/> as the preference folder (kept), or a throw-away one.</summary>
    public static (int ExitCode, string Out, string Err) RunIn(string? dataDir, params string[] args) => RunWith(null, dataDir, args);

    /// <summary>As <see cref="RunIn"/>, with environment variables set (or removed, for a null value) on top.</summary>
    public static (int ExitCode, string Out, string Err) RunWith(IReadOnlyDictionary<string, string?>? env, string? dataDir, params string[] args)
    {
        var data = dataDir ?? Path.Combine(Path.GetTempPath(), "pylo-run-" + Guid.NewGuid().ToString("N"));
        using var p = Start(env, data, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Pylo {string.Join(' ', args)} did not finish");
        }
        if (dataDir == null)
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the executable with <paramref name="dataDir"/> as its data folder; the caller reads and waits.</summary>
    public static Process Start(IReadOnlyDictionary<string, string?>? env, string dataDir, params string[] args) =>
        Start(env, dataDir, defaultSignals: false, args);

    /// <summary>
    /// As above; with <paramref name="defaultSignals"/> SIGINT and SIGTERM are reset to their default
    /// handling first (through coreutils' env, which then runs the game in its place), since a run
    /// started in the background of a script inherits SIGINT ignored and would rightly never see it.
    /// </summary>
    public static Process Start(IReadOnlyDictionary<string, string?>? env, string dataDir, bool defaultSignals, params string[] args) =>
        Start(env, dataDir, defaultSignals, writeInput: false, args);

    /// <summary>As <see cref="Start(IReadOnlyDictionary{string, string?}?, string, string[])"/>, its standard input the caller's to write (a worker's lines).</summary>
    public static Process StartWithInput(string dataDir, params string[] args) => Start(null, dataDir, defaultSignals: false, writeInput: true, args);

    static Process Start(IReadOnlyDictionary<string, string?>? env, string dataDir, bool defaultSignals, bool writeInput, string[] args)
    {
        var psi = new ProcessStartInfo(defaultSignals ? "env" : "dotnet")
        {
            RedirectStandardInput = writeInput,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (defaultSignals)
        {
            psi.ArgumentList.Add("--default-signal=INT,TERM");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Each run keeps its preference file out of the user's data folder.
        psi.Environment["PYLO_DATA_DIR"] = dataDir;
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        // A window run gets an X server of its own, so window tests run side by side without one
        // covering or taking the focus of another; it goes when the run ends.
        var display = OpensWindow(args) && psi.Environment.ContainsKey("DISPLAY") && !(env?.ContainsKey("DISPLAY") ?? false)
            ? PrivateDisplay.StartFor() : null;
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        var p = new Process { StartInfo = psi, EnableRaisingEvents = display != null };
        if (display != null) p.Exited += (_, _) => display.Dispose();
        try { p.Start(); }
        catch { display?.Dispose(); p.Dispose(); throw; }
        return p;
    }

    /// <summary>Whether a run with these arguments may open a window (the ones that never do are named).</summary>
    static bool OpensWindow(string[] args) =>
        !(args is ["prefs" or "verify-replay" or "verify-worker" or "export-replay" or "fairness-check", ..] || args is ["--version"]
          || args.Any(a => a is "--headless" or "--help" or "--export-replay" or "--verify-replay" or "--verify-worker" or "--fairness-check"));
}
