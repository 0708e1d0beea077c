/*
 * Starts the built game as a child process and checks how it takes a promotion address from the
 * environment or the command line. Run passes both on, waits for the exit and returns the exit
 * code with the error text, which the tests compare with 2 and the faulty setting's name, or with
 * 0. Each run has a data folder of its own.
 */
using System.Diagnostics;

namespace Pylo.Tests.Promotion;

/// <summary>The promotion server's address as the executable takes it: a malformed one exits 2 naming it.</summary>
public class PromotionSettingTests
{
    static (int code, string err) Run(string? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(PyloProcess.DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var data = Path.Combine(Path.GetTempPath(), "pylo-run-" + Guid.NewGuid().ToString("N"));
        psi.Environment["PYLO_DATA_DIR"] = data;
        // A null env leaves the variable as the test process has it.
        if (env != null) psi.Environment["PYLO_PROMO_URL"] = env;
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read; reading one
        // after the other could hang once the child fills the unread pipe.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("Pylo did not finish"); }
        try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return (p.ExitCode, err.Result);
    }

    /// <summary>
    /// A trailing slash alone makes an address malformed: the same host and port without it starts
    /// the game in the test below.
    /// </summary>
    [Theory]
    [InlineData(null, "ftp://127.0.0.1:1554", "--promo-url")]
    [InlineData(null, "http://127.0.0.1:1554/", "--promo-url")]
    [InlineData("javascript:alert(1)", null, "PYLO_PROMO_URL")]
    [InlineData("http://127.0.0.1:1554/", null, "PYLO_PROMO_URL")]
    public void A_malformed_address_exits_2_naming_it(string? env, string? option, string named)
    {
        var args = new List<string> { "--headless", "--frames", "2" };
        if (option != null) args.AddRange(["--promo-url", option]);
        var (code, err) = Run(env, args.ToArray());
        Assert.Equal(2, code);
        Assert.Contains(named, err);
    }

    [Fact]
    public void A_sound_address_starts_the_game()
    {
        var (code, err) = Run("https://127.0.0.1:8443/pylo", "--headless", "--frames", "2", "--promo-url", "http://127.0.0.1:1554");
        Assert.True(code == 0, err);
    }
}
