using System.Diagnostics;

namespace Pylo.Tests;

/// <summary>Runs the built executable (the Pylo.dll beside the tests) as a child process.</summary>
static class PyloProcess
{
    public static string DllPath => typeof(Pylo.Program).Assembly.Location;

    public static (int ExitCode, string Out, string Err) Run(params string[] args) => RunIn(null, args);

    /// <summary>Runs with <paramref name="dataDir"/> as the preference folder (kept), or a throw-away one.</summary>
    public static (int ExitCode, string Out, string Err) RunIn(string? dataDir, params string[] args) => RunWith(dataDir, null, args);

    /// <summary>As <see cref="RunIn"/>, with extra environment variables (a locale, say).</summary>
    public static (int ExitCode, string Out, string Err) RunWith(string? dataDir, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Each run keeps its preference file out of the user's data folder.
        var data = dataDir ?? Path.Combine(Path.GetTempPath(), "pylo-run-" + Guid.NewGuid().ToString("N"));
        psi.Environment["PYLO_DATA_DIR"] = data;
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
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
}
