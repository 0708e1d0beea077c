/*
 * Runs the program through PyloProcess with different arguments and checks what a caller sees: the
 * exit code, and which text goes to standard output or to standard error.
 */
namespace Pylo.Tests;

public class ExecutableTests
{
    [Fact]
    public void Headless_frames_exit_zero_and_bad_lines_exit_two_on_stderr_with_the_usage_only_for_unknown_words()
    {
        var ok = PyloProcess.Run("--headless", "--frames", "20");
        Assert.True(ok.ExitCode == 0, ok.Err);

        var bad = PyloProcess.Run("--frames", "3", "--bogus");
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("unknown option '--bogus'", bad.Err);
        Assert.Contains("usage:", bad.Err);
        Assert.Equal("", bad.Out);

        // The path is well formed, so exit code 2 here comes from asking for a screenshot together
        // with --headless.
        var shot = PyloProcess.Run("--headless", "--frames", "3", "--screenshot", Path.Combine(Path.GetTempPath(), "never.png"));
        Assert.Equal(2, shot.ExitCode);
        Assert.Contains("--screenshot needs a window", shot.Err);
        // A wrong value is one line and a pointer, not the option list burying it.
        Assert.DoesNotContain("usage:", shot.Err);
        Assert.Contains("--help lists the options", shot.Err);

        // Help that was asked for is a success: code 0, with the list on standard output.
        var help = PyloProcess.Run("--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--frames N", help.Out);
    }
}
