namespace Pylo.Tests;

/// <summary>The executable's log file and crash reports in the user's state folder.</summary>
public class LogFolderTests
{
    [Theory]
    [InlineData("state", "state/Pylo")]                 // XDG_STATE_HOME
    [InlineData(null, "home/.local/state/Pylo")]        // unset: the home folder's
    [InlineData("relative/state", "home/.local/state/Pylo")] // a relative one does not count
    public void The_log_goes_to_the_state_folder(string? xdg, string expected)
    {
        var root = Directory.CreateTempSubdirectory("pylo-state-").FullName;
        try
        {
            // The home folder does not exist yet: the paths under it must not become relative ones.
            var env = new Dictionary<string, string?>
            {
                ["HOME"] = Path.Combine(root, "home"),
                ["XDG_STATE_HOME"] = xdg == null ? null : xdg.StartsWith("relative", StringComparison.Ordinal) ? xdg : Path.Combine(root, xdg),
            };
            var run = PyloProcess.RunWith(env, Path.Combine(root, "data"), "--headless", "--frames", "3");
            Assert.True(run.ExitCode == 0, run.Err);
            var log = File.ReadAllText(Path.Combine(root, expected, "pylo.log"));
            Assert.Contains("started: --headless --frames 3", log);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>Without a sound card the sound library's complaints go to the log, not the terminal.</summary>
    [WindowFact]
    public void A_window_run_keeps_standard_error_quiet_and_a_crash_names_its_report()
    {
        var root = Directory.CreateTempSubdirectory("pylo-state-").FullName;
        try
        {
            var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = root };
            var run = PyloProcess.RunWith(env, null, "--frames", "20");
            Assert.True(run.ExitCode == 0, run.Err);
            Assert.DoesNotContain("ALSA", run.Err);
            Assert.True(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 2, run.Err);
            var log = File.ReadAllText(Path.Combine(root, "Pylo", "pylo.log"));
            if (log.Contains("Failed to initialize playback device")) Assert.Contains("audio: ALSA lib", log);

            // An error nothing handles: the screenshot's folder is a file.
            var blocker = Path.Combine(root, "a-file");
            File.WriteAllText(blocker, "");
            var crash = PyloProcess.RunWith(env, null, "--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"));
            Assert.Equal(1, crash.ExitCode);
            var last = crash.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
            var m = System.Text.RegularExpressions.Regex.Match(last, @"^Pylo: .+ \(the details are in (.+crash-[0-9-]+\.txt)\)$");
            Assert.True(m.Success, crash.Err);
            Assert.StartsWith(Path.Combine(root, "Pylo"), m.Groups[1].Value, StringComparison.Ordinal);
            var report = File.ReadAllText(m.Groups[1].Value);
            Assert.Contains("System.IO.IOException", report);
            Assert.Contains("at Pylo.Platform.Hosting.WindowHost", report);
        }
        finally { Directory.Delete(root, true); }
    }
}
