/*
 * Starts the game twice for three frames in a process of its own and reads what it logs on
 * standard error: once with the thread setting given as null, once as "3". Where GL renders on a
 * GPU the test is skipped.
 */
using System.Text.RegularExpressions;
using Pylo.Platform.Hosting;

namespace Pylo.Tests;

/// <summary>The game chooses the software rasterizer's threads before its window opens, unless the player chose.</summary>
public class SoftwareRasterProcessTests
{
    [WindowFact]
    public void On_software_GL_the_window_draws_with_threads_for_its_screen_unless_the_count_is_set()
    {
        Skip.IfNot(Multisampling.ProbeSoftware(), "GL renders on a GPU here");
        var chosen = PyloProcess.RunWith(new Dictionary<string, string?> { [SoftwareRaster.Setting] = null }, null, "--frames", "3");
        Assert.True(chosen.ExitCode == 0, chosen.Err);
        var m = Regex.Match(chosen.Err, @"software GL: (\d+) rasterizer threads for a (\d+)×(\d+) screen");
        Assert.True(m.Success, chosen.Err);
        // The size the child logged goes back into ThreadsFor with this machine's processor count,
        // so the expected number fits whatever screen the test runs on.
        long pixels = long.Parse(m.Groups[2].Value) * long.Parse(m.Groups[3].Value);
        Assert.Equal(SoftwareRaster.ThreadsFor(pixels, Environment.ProcessorCount), int.Parse(m.Groups[1].Value));

        var set = PyloProcess.RunWith(new Dictionary<string, string?> { [SoftwareRaster.Setting] = "3" }, null, "--frames", "3");
        Assert.True(set.ExitCode == 0, set.Err);
        Assert.DoesNotContain("rasterizer threads", set.Err);
    }
}
