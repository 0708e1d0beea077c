using System.Diagnostics;
using Pylo.Testing;

namespace Pylo.Tests.Match;

/// <summary>
/// Files and values given from outside that the game cannot use: each ends the run at once with
/// exit 2 and one line naming what is wrong; no trace, no abort, no run out of memory, no hang.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("pylo-hostile-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static string ReplayJson(string template = "practice", string seed = "\"seed\":3") =>
        $$"""{"format":1,"app":"{{CorvelGames.AppIdentity.Version}}",{{seed}},"mode":1,"template":"{{template}}","taps":[60],"runs":[0],"pausedGaps":[],"scoreAfterTap":[200],"score":200,"placements":1,"end":"gaveUp","endStep":70}""";

    /// <summary>Makes the named fixture in the test's folder and answers its path.</summary>
    string Fixture(string name)
    {
        var path = Path.Combine(_dir, name);
        switch (name)
        {
            case "unknown-template.json": File.WriteAllText(path, ReplayJson(template: "no-such-template")); break;
            case "duplicate-key.json": File.WriteAllText(path, ReplayJson(seed: "\"seed\":3,\"seed\":4")); break;
            case "over-cap.json": File.WriteAllText(path, ReplayJson() + new string(' ', BoundedFile.DefaultMaxBytes)); break;
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", path)) { mkfifo.WaitForExit(); Assert.Equal(0, mkfifo.ExitCode); }
                break;
            case "folder": Directory.CreateDirectory(path); break;
            default: return name; // a path of the system's own (/dev/zero)
        }
        return path;
    }

    public static TheoryData<string[], string> Cases => new()
    {
        // arguments ({name} is a fixture), what the one line says
        { ["verify-replay", "{unknown-template.json}"], "the replay's match template 'no-such-template' is not one of this game's (practice, " },
        { ["verify-replay", "{duplicate-key.json}"], "not a replay (the key 'seed' appears twice)" },
        { ["verify-replay", "{/dev/zero}"], "cannot read it: it is a character device, not a regular file" },
        { ["verify-replay", "{fifo}"], "cannot read it: it is a FIFO, not a regular file" },
        { ["verify-replay", "{folder}"], "cannot read it: it is a folder, not a file" },
        { ["verify-replay", "{over-cap.json}"], "cannot read it: it is larger than 4 MB" },
        { ["fairness-check", "--taps", "{/dev/zero}"], "cannot read it: it is a character device, not a regular file" },
        { ["--headless", "--frames", "1", "--templates", "{/dev/zero}"], "--templates: '/dev/zero' cannot be read: it is a character device, not a regular file" },
        { ["--headless", "--frames", "1", "--templates", "{fifo}"], "cannot be read: it is a FIFO, not a regular file" },
        { ["--headless", "--frames", "1", "--templates", "{over-cap.json}"], "cannot be read: it is larger than 4 MB" },
        { ["verify-replay", "{folder}", "--frame-rate", "0"], "--frame-rate is a whole number of frames per second from 10 to 1000, not '0'" },
        { ["--headless", "--frames", "1", "--frame-rate", "1001"], "--frame-rate is a whole number of frames per second from 10 to 1000, not '1001'" },
        { ["--headless", "--frames", "1", "--frame-rate", "1000000000"], "from 10 to 1000, not '1000000000'" },
        { ["--headless", "--frames", "1", "--frame-rate", "9"], "from 10 to 1000, not '9'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_file_or_value_exits_2_with_one_line(string[] args, string message)
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs and /dev/zero
        var run = PyloProcess.RunIn(_dir, args.Select(Fill).ToArray());
        AssertOneLine(run, message);
    }

    /// <summary>The window refuses a replay it cannot watch before it opens, not on a splash that waits for ever.</summary>
    [WindowTheory]
    [InlineData("{unknown-template.json}", "the replay's match template 'no-such-template' is not one of this game's")]
    [InlineData("{duplicate-key.json}", "the key 'seed' appears twice")]
    [InlineData("{fifo}", "it is a FIFO, not a regular file")]
    public void The_window_refuses_a_replay_it_cannot_watch_with_one_line(string file, string message)
    {
        var run = PyloProcess.RunIn(_dir, "replay", Fill(file), "--frames", "600");
        AssertOneLine(run, message);
    }

    string Fill(string arg) => arg.StartsWith('{') ? Fixture(arg[1..^1]) : arg;

    static void AssertOneLine((int ExitCode, string Out, string Err) run, string message)
    {
        // The window's start may log its font and sound device before the line; the line is the last.
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("Pylo: ", StringComparison.Ordinal)).ToArray();
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}\n{run.Err}");
        Assert.Contains(message, Assert.Single(lines));
        Assert.DoesNotContain("   at ", run.Err);
        Assert.Equal("", run.Out);
    }
}
