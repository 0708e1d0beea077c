/*
 * Runs the Pylo executable in a child process with an environment or command line that cannot
 * work, and checks the exit code, the first error line, the absence of a stack trace and an empty
 * standard output. Each row of Cases is one such start. Rows hold a placeholder where a path to an
 * existing file is needed, and the test puts a fresh temp file's path there in the environment,
 * the arguments and the expected message alike.
 */
namespace Pylo.Tests;

/// <summary>Starts that cannot work end at once with an exit code and one line saying why (no crash, no trace).</summary>
public class BadStartTests
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the cleanup below spells the
    /// type out in full.
    /// </summary>
    const string File = "{FILE}";

    /// <summary>
    /// Exit code 2 goes with a refused argument or setting, 1 with a display that is missing or
    /// does not answer. The message is a fragment of the first line, not the whole of it. The row's
    /// name is more than a label: the test reads it to decide what to skip outside Linux.
    /// </summary>
    public static TheoryData<string, string[], string[], int, string> Cases => new()
    {
        // name, environment (NAME=VALUE, NAME= removes), arguments, exit code, the message line holds
        { "pictures into a file", [], ["tutorial-pictures", File], 2, $"--tutorial-pictures '{File}' is a file, not a folder" },
        { "pictures under a file", [], ["tutorial-pictures", File + "/sub"], 2, $"cannot be made: '{File}' is a file" },
        { "no display", ["DISPLAY=", "WAYLAND_DISPLAY="], ["--frames", "3"], 1, "DISPLAY is not set); use --headless to run without a window" },
        { "no X server", ["DISPLAY=:97"], ["--frames", "3"], 1, "no X server answers on DISPLAY ':97'; use --headless" },
        { "headless pictures", [], ["--headless", "--tutorial-pictures", "pics"], 2, "--tutorial-pictures needs a window; it cannot be used with --headless" },
        { "headless time to title", [], ["--headless", "--time-to-title"], 2, "--time-to-title times the first drawn frame; it cannot be used with --headless" },
        { "newline in salt", ["PYLO_PREFS_SALT=50796c6f53616c74\n"], ["--headless", "--frames", "3"], 2, "PYLO_PREFS_SALT must be 8 bytes" },
        { "newline in passphrase", ["PYLY_SYCHK_XGOGOK_AWWBFFRYGU=h8v7t11k9p3w4326e5y9u1z5t6j8641q\n"], ["prefs", "get", "K"], 2, "PYLO_PREFS_CIPHER_PASSPHRASE must be" },
        { "two keys in one press", [], ["--headless", "--press-at", "10:Space,Escape"], 2, "unknown key 'Space,Escape'; the keys are Space, " },
        { "no key", [], ["--headless", "--press-at", "10:None"], 2, "unknown key 'None'; the keys are " },
        { "key code", [], ["--headless", "--press-at", "10:288"], 2, "unknown key '288'" },
        { "data folder is a file", [$"PYLO_DATA_DIR={File}"], ["--headless", "--frames", "3"], 2, $"PYLO_DATA_DIR '{File}' is a file, not a folder" },
        { "data folder under a file", [$"PYLO_DATA_DIR={File}/d"], ["prefs", "get", "K"], 2, $"PYLO_DATA_DIR '{File}/d' cannot be made: '{File}' is a file" },
        { "developer in production", [], ["--headless", "--frames", "3", "--developer", "--tournament-env", "production"], 2, "the developer tools (--developer) are not available in the production" },
        { "developer setting in production", ["PYLO_DEVELOPER=1", "PYLO_TOURNAMENT_ENV=production"], ["--headless", "--frames", "3"], 2, "(PYLO_DEVELOPER=1) are not available in the production" },
        { "developer setting malformed", ["PYLO_DEVELOPER=yes"], ["--headless", "--frames", "3"], 2, "PYLO_DEVELOPER is 1 or 0, not 'yes'" },
        { "autoplay in production", [], ["match", "--headless", "--autoplay", "--tournament-env", "production"], 2, "--autoplay, --player, --press-at and --click-at play in the sandbox only" },
        { "scripted keys in production", ["PYLO_TOURNAMENT_ENV=production"], ["--headless", "--frames", "3", "--press-at", "2:Enter"], 2, "play in the sandbox only, not in the production" },
        { "data folder cannot be made", ["PYLO_DATA_DIR=/proc/self/pylo"], ["--headless", "--frames", "3"], 2, "PYLO_DATA_DIR '/proc/self/pylo' cannot be made" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_start_ends_with_its_code_and_one_line(string name, string[] env, string[] args, int code, string message)
    {
        if (!OperatingSystem.IsLinux() && name.Contains("display", StringComparison.OrdinalIgnoreCase)) return;
        // GetTempFileName creates the file, so the path really is a file where the program wants a
        // folder.
        var file = Path.GetTempFileName();
        try
        {
            string Fill(string s) => s.Replace(File, file);
            // Splits at the first '=' only, so a value may contain more of them. An empty value
            // becomes null, the mark for removal: "DISPLAY=" gives DISPLAY and null, while
            // "DISPLAY=:97" gives ":97". A name given twice in one row would throw in
            // ToDictionary.
            var vars = env.Select(Fill).ToDictionary(e => e[..e.IndexOf('=')], e => e[(e.IndexOf('=') + 1)..] is { Length: > 0 } v ? v : null);
            var run = PyloProcess.RunWith(vars, null, args.Select(Fill).ToArray());
            var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Assert.True rather than Equal, so that a failure shows the row's name and the
            // program's whole error output.
            Assert.True(run.ExitCode == code, $"{name}: exit {run.ExitCode}\n{run.Err}");
            Assert.NotEmpty(lines);
            Assert.StartsWith("Pylo: ", lines[0]);
            // The expected text is filled in as well, since several messages quote the path.
            Assert.Contains(Fill(message), lines[0]);
            // Lines of a .NET stack trace begin this way, so an unhandled exception fails here
            // even if its exit code matched.
            Assert.DoesNotContain("   at ", run.Err);
            Assert.Equal("", run.Out);
        }
        finally { System.IO.File.Delete(file); }
    }
}
