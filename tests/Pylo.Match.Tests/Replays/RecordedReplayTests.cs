using System.Reflection;
using System.Text.Json.Nodes;

namespace Pylo.Tests.Replays;

/// <summary>
/// Replays recorded by an earlier build (185 of them: the human-like player on 30 seeds, both modes,
/// three skills, and five of the auto play's full matches) still verify to the scores they hold, on
/// the match's rules alone (as verify-replay and verify-worker check them) and in the whole game at
/// the verifier's own frame rate and at a display's: whatever makes the verifier faster changes no score.
/// </summary>
[Collection("Game")]
public class RecordedReplayTests : GameTest
{
    internal static IEnumerable<string> Lines()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("RecordedReplays.jsonl")!;
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
            if (line.Length > 0) yield return line;
    }

    internal static string Expected(Replay replay) => $"verified: score={replay.Score} placements={replay.Placements}";

    [Fact]
    public void Every_recorded_replay_verifies_to_its_score_on_the_rules_alone()
    {
        var replays = Lines().Select(Replay.Parse).ToList();
        Assert.Equal(185, replays.Count);
        Assert.Empty(replays.Select(r => (r, line: ReplayVerifier.VerifyBare(r).Line)).Where(x => x.line != Expected(x.r))
            .Select(x => $"seed {x.r.Seed}, mode {x.r.Mode}, {x.r.Taps.Count} taps: {x.line}"));
    }
}

/// <summary>
/// The same replays in the whole game, through the verify worker asked for a frame rate (the
/// verifier's own, and a display's): in a process of its own, so beside the in-process game tests.
/// </summary>
public class RecordedReplayWholeGameTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(60)]
    public async Task Every_recorded_replay_verifies_to_its_score_in_the_whole_game(int hz)
    {
        using var data = new TempFolder();
        var lines = RecordedReplayTests.Lines().ToList();
        using var p = PyloProcess.StartWithInput(data.Path, "verify-worker", "--frame-rate", hz.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var err = p.StandardError.ReadToEndAsync();
        var verdicts = p.StandardOutput.ReadToEndAsync();
        foreach (var line in lines) await p.StandardInput.WriteLineAsync(line);
        p.StandardInput.Close();
        var got = (await verdicts).Trim().Split('\n').Select(l => (string)JsonNode.Parse(l)!["line"]!).ToList();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(3));
        Assert.True(p.ExitCode == 0, await err);
        var expected = lines.Select(l => RecordedReplayTests.Expected(Replay.Parse(l))).ToList();
        Assert.Equal(185, got.Count);
        Assert.Empty(expected.Zip(got).Where(x => x.First != x.Second).Select(x => $"{x.First} was {x.Second}"));
    }
}
