using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pylo.Platform.Tournament;
using Pylo.Tests.Match;

namespace Pylo.Tests.Replays;

/// <summary>
/// Replays: a window-less match keeps one with its score, the history exports it, and the verifier
/// plays it again to the same score at any frame rate, or names what differs.
/// </summary>
public class ReplayTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "pylo-replay-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A headless match of the human-like player, exported from the stand-in's history: its line and the file.</summary>
    (string line, string file) RecordMatch(long seed, int mode)
    {
        var (code, line, err) = PyloProcess.RunIn(_data, "match", "--headless", "--player", "human", "--seed", seed.ToString(), "--mode", mode.ToString());
        Assert.True(code == 0, err);
        ulong id;
        using (var store = TournamentStore.OpenIn(_data)) id = store.Recent(1).Single().Id;
        var file = Path.Combine(_data, $"match-{seed}.json");
        var export = PyloProcess.RunIn(_data, "export-replay", id.ToString(), file);
        Assert.True(export.ExitCode == 0, export.Err);
        return (line.Trim(), file);
    }

    [Fact]
    public void A_recorded_match_verifies_to_its_score_at_two_frame_rates_and_a_tampered_one_does_not()
    {
        var (line, file) = RecordMatch(11, 2);
        var m = Regex.Match(line, @"score=(\d+) placements=(\d+)");
        string expected = $"verified: score={m.Groups[1].Value} placements={m.Groups[2].Value}";

        foreach (var hz in new[] { "60", "144" })
        {
            var v = PyloProcess.RunIn(_data, "verify-replay", file, "--frame-rate", hz);
            Assert.Equal((0, expected), (v.ExitCode, v.Out.Trim()));
        }

        var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        Assert.Equal(CorvelGames.AppIdentity.Version, (string?)json["app"]);
        Assert.Equal(2, (int)json["runs"]!.AsArray().Count); // two lives, two runs

        var tampered = Path.Combine(_data, "tampered.json");
        var score = json.DeepClone().AsObject();
        score["score"] = (int)json["score"]! + 1000;
        File.WriteAllText(tampered, score.ToJsonString());
        var t = PyloProcess.RunIn(_data, "verify-replay", tampered);
        Assert.Equal(1, t.ExitCode);
        Assert.StartsWith("mismatch: score", t.Out.Trim());

        // A restart cut short by 1.2 s (more time to play) is refused.
        var quick = json.DeepClone().AsObject();
        quick["runs"]![1] = (int)json["runs"]![1]! - 60;
        File.WriteAllText(tampered, quick.ToJsonString());
        var q = PyloProcess.RunIn(_data, "verify-replay", tampered);
        Assert.Equal((1, true), (q.ExitCode, q.Out.StartsWith("mismatch: run 2 began at step", StringComparison.Ordinal)));

        // A tap a step late changes where that block stops: the first differing placement is named.
        var late = json.DeepClone().AsObject();
        var taps = late["taps"]!.AsArray();
        var after = late["scoreAfterTap"]!.AsArray();
        int k = Enumerable.Range(1, taps.Count - 1).First(i => (int)after[i]! - (int)after[i - 1]! < 200); // a cut: the stop matters
        taps[k] = (int)taps[k]! + 1;
        File.WriteAllText(tampered, late.ToJsonString());
        var l = PyloProcess.RunIn(_data, "verify-replay", tampered);
        Assert.Equal(1, l.ExitCode);
        Assert.Matches(@"^mismatch: placement \d+ ", l.Out.Trim());
        int named = int.Parse(Regex.Match(l.Out, @"placement (\d+)").Groups[1].Value);
        Assert.InRange(named, 1, k + 2);
    }

    [Fact]
    public async Task The_verify_worker_gives_each_replay_of_a_stream_the_verdict_verify_replay_gives_it()
    {
        var (line, file) = RecordMatch(5, 1);
        var replay = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        var tampered = replay.DeepClone().AsObject();
        tampered["score"] = (int)replay["score"]! + 1000;
        var tamperedFile = Path.Combine(_data, "tampered.json");
        File.WriteAllText(tamperedFile, tampered.ToJsonString());
        string mismatch = PyloProcess.RunIn(_data, "verify-replay", tamperedFile).Out.Trim();

        using var p = PyloProcess.StartWithInput(_data, "verify-worker");
        var err = p.StandardError.ReadToEndAsync();
        // One after another in one process: each from fresh state, so the first replay verifies again after the others.
        foreach (var text in new[] { replay.ToJsonString(), "not a replay", tampered.ToJsonString(), replay.ToJsonString() })
            p.StandardInput.WriteLine(text);
        p.StandardInput.Close();
        var verdicts = (await p.StandardOutput.ReadToEndAsync()).Trim().Split('\n').Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(p.ExitCode == 0, await err);
        var m = Regex.Match(line, @"score=(\d+) placements=(\d+)");
        string expected = $"verified: score={m.Groups[1].Value} placements={m.Groups[2].Value}";
        Assert.Equal(["verified", "invalid", "mismatch", "verified"], verdicts.Select(v => (string)v["verdict"]!));
        Assert.Equal([expected, mismatch, expected], new[] { 0, 2, 3 }.Select(i => (string)verdicts[i]["line"]!));
        Assert.Contains("malformed JSON", (string)verdicts[1]["line"]!);
        Assert.Equal((int)replay["score"]!, (int)verdicts[3]["score"]!);
    }

    [Theory]
    [InlineData("not json at all", "malformed JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("""{"format":2}""", "format version 2 is not supported")]
    [InlineData("""{"format":1,"app":"0.0.1"}""", "field 'seed' is missing")]
    [InlineData("""{"format":1,"app":"0.0.1","seed":1,"mode":1,"template":"practice","taps":[3],"runs":[0],"pausedGaps":[],"scoreAfterTap":[0],"score":0,"placements":0,"end":"timeUp","endStep":9000}""", "recorded by Pylo 0.0.1")]
    [InlineData("""{"format":1,"app":"X","seed":1,"mode":3,"template":"practice","taps":[],"runs":[0],"pausedGaps":[],"scoreAfterTap":[],"score":0,"placements":0,"end":"timeUp","endStep":9000}""", "'mode' is 1 or 2")]
    [InlineData("""{"format":1,"app":"X","seed":1,"mode":1,"template":"practice","taps":[5,5],"runs":[0],"pausedGaps":[],"scoreAfterTap":[0,0],"score":0,"placements":0,"end":"timeUp","endStep":9000}""", "not increasing")]
    [InlineData("""{"format":1,"app":"X","seed":"one"}""", "'seed' is not a whole number")]
    public void A_file_that_is_no_replay_of_this_game_exits_2_with_one_line(string text, string reason)
    {
        Directory.CreateDirectory(_data);
        var file = Path.Combine(_data, "bad.json");
        File.WriteAllText(file, text.Replace("\"app\":\"X\"", $"\"app\":\"{CorvelGames.AppIdentity.Version}\""));
        var (code, output, err) = PyloProcess.RunIn(_data, "verify-replay", file);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(err.Trim().Split('\n'));
        Assert.Contains(reason, err);
    }

    [Fact]
    public void Export_takes_the_full_id_and_refuses_an_unknown_or_malformed_one()
    {
        Assert.Equal(1, PyloProcess.RunIn(_data, "export-replay", ulong.MaxValue.ToString(), Path.Combine(_data, "x.json")).ExitCode);
        var bad = PyloProcess.RunIn(_data, "export-replay", "-5", Path.Combine(_data, "x.json"));
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("match id", bad.Err);
    }
}

/// <summary>The fairness check: one tap schedule, two players, from fresh state each; a tap moved by one step must show.</summary>
[Collection("Game")]
public class FairnessCheckTests : GameTest
{
    [Theory]
    [InlineData(1, Pylo_Enum.ePlayMode.Life1)]
    [InlineData(2, Pylo_Enum.ePlayMode.Life1)]
    [InlineData(3, Pylo_Enum.ePlayMode.Life1)]
    [InlineData(1, Pylo_Enum.ePlayMode.Life2)]
    [InlineData(4, Pylo_Enum.ePlayMode.Life2)]
    [InlineData(9, Pylo_Enum.ePlayMode.Life2)]
    public void The_same_schedule_is_fair_and_one_tap_a_step_late_is_not(long seed, Pylo_Enum.ePlayMode mode)
    {
        var schedule = FairnessCheck.HumanSchedule(seed, mode);
        var (code, line) = FairnessCheck.Check(seed, mode, schedule, schedule);
        Assert.Equal(0, code);
        Assert.Matches($@"^fair: seed={seed} taps={schedule.Taps.Count} score=\d+$", line);

        // Negative control: the second player taps one step later at the first tap; the blocks
        // then stop elsewhere (that one, or the later ones on a slide begun a step later).
        var taps = schedule.Taps.ToArray();
        taps[0] += 1;
        var (badCode, badLine) = FairnessCheck.Check(seed, mode, schedule, schedule with { Taps = taps });
        Assert.Equal(1, badCode);
        Assert.Matches(@"^unfair: first difference at placement \d+: ", badLine);
    }
}

/// <summary>What the match's recorder keeps of its runs for a replay.</summary>
[Collection("Game")]
public class ReplayRecordingTests : MatchTest
{
    /// <summary>
    /// Paused, or stalled (one frame far longer than the clock lets a frame advance: a slow disk, a
    /// window dragged), the restart's real-time delays run on while the steps stand still.
    /// </summary>
    [Theory]
    [InlineData("paused")]
    [InlineData("stalled")]
    [InlineData("neither")]
    public void A_restart_paused_or_stalled_in_its_gap_is_marked_so_a_replay_may_begin_it_sooner(string gap)
    {
        BeginMatch(Pylo_Enum.ePlayMode.Life2);
        UntilPlay();
        Miss();
        int fallStep = Tower.endStep;
        if (gap == "paused") Ui.OnBtnPause();
        if (gap == "stalled")
        {
            Host.Step();
            Host.Clock.MaximumDeltaTime = 0.1f; // the window's cap
            Host.RunFrame(0.9f);
        }
        Host.StepSeconds(1.2f);
        if (gap == "paused") Ui.popupPause.OnBtnResumeGame();
        var recorder = Ui.Recorder!;
        Assert.True(Host.StepUntil(() => recorder.RunStarts.Count == 2, 600));
        Assert.Equal(0, recorder.RunStarts[0]);
        Assert.Equal(gap == "neither" ? Array.Empty<int>() : new[] { 1 }, recorder.PausedGaps);
        Assert.True(recorder.RunStarts[1] > fallStep);
    }

    /// <summary>A match given up from the pause popup ends "gaveUp", one whose lives ran out "livesOut", each at the step it ended.</summary>
    [Theory]
    [InlineData(true, Replay.GaveUp)]
    [InlineData(false, Replay.LivesOut)]
    public void The_replay_names_how_the_match_ended(bool quit, string end)
    {
        BeginMatch();
        UntilPlay();
        Perfect();
        Host.Step(30);
        if (quit) { Ui.OnBtnPause(); Ui.popupPause.OnBtnQuit(); }
        else Miss();
        Assert.True(Host.StepUntil(() => Ui.GetStatus() >= eInGameStatus.GameOver, 600), $"status {Ui.GetStatus()}");
        var replay = Ui.Recorder!.Finish(1234, "practice", Data.totalScore);
        Assert.Equal((end, Tower.endStep, 1), (replay.End, replay.EndStep, replay.Placements));
        Assert.True(replay.EndStep > 0);
    }
}

/// <summary>Watching a replay: the match plays by its taps under a "REPLAY" badge, and Play again watches the same match again.</summary>
[Collection("Game")]
public class SpectateTests : GameTest
{
    [Fact]
    public void Play_again_after_a_watched_replay_plays_the_same_match_to_the_same_score()
    {
        var data = Directory.CreateTempSubdirectory("pylo-spectate-").FullName;
        string? scratch = null;
        try
        {
            var (code, _, err) = PyloProcess.RunIn(data, "match", "--headless", "--player", "human", "--seed", "5");
            Assert.True(code == 0, err);
            Replay replay;
            using (var store = TournamentStore.OpenIn(data)) replay = Replay.Parse(store.Recent(1).Single().Replay!);

            scratch = ReplayCommands.Spectate(TournamentPlatform.Current, replay);
            ReplayCommands.Watch(Host, replay);
            var seeds = new List<long>();
            var scores = new List<int>();
            TournamentPlatform.Current.ScoreSubmitted += s => { scores.Add(s); seeds.Add(TournamentPlatform.Current.LastResult!.Match.Seed); };
            Pylo.Blueprints.GameBlueprints.RegisterAll();
            Scenes.Load("Entry");
            Assert.True(Host.StepUntil(() => HeadlessMatch.Screen?.GetStatus() == eInGameStatus.Play, 60 * 20));
            Assert.Contains(HeadlessMatch.Screen!.GetComponentsInChildren<Image>(), i => i.GameObject.Name == "ReplayBadge");
            Assert.True(Host.StepUntil(() => scores.Count == 1, 60 * 200));
            Assert.True(Host.StepUntil(() => TournamentPlatform.Current.IsInterfaceShowing, 60));
            Host.Script.Key(Host.Clock.FrameCount + 1, Pylo.Platform.Input.Key.Enter); // Play again
            Assert.True(Host.StepUntil(() => scores.Count == 2, 60 * 200));
            Assert.Equal(new[] { replay.Seed, replay.Seed }, seeds);
            Assert.Equal(new[] { replay.Score, replay.Score }, scores);
        }
        finally
        {
            TournamentPlatform.Current.Shutdown(); // closes the store before its folder goes
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var dir in new[] { data, scratch })
                if (dir != null) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>The fairness check's command: its own process, so outside the game collection.</summary>
public class FairnessCommandTests
{
    [Fact]
    public void The_command_reads_a_tap_file_and_refuses_a_bad_one()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pylo-fair-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var taps = Path.Combine(dir, "taps.txt");
            File.WriteAllText(taps, "# fixed steps\n60\n110\n");
            var ok = PyloProcess.RunIn(dir, "fairness-check", "--seed", "3", "--mode", "2", "--taps", taps);
            Assert.Equal(0, ok.ExitCode);
            Assert.Matches(@"^fair: seed=3 taps=2 score=\d+$", ok.Out.Trim());
            File.WriteAllText(taps, "60\n50\n");
            var bad = PyloProcess.RunIn(dir, "fairness-check", "--taps", taps);
            Assert.Equal(2, bad.ExitCode);
            Assert.Contains("must increase", bad.Err);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// The verifier's verdict does not depend on the frame rate it simulates at: honest matches of the
/// human-like player, recorded at 60 Hz, verify to their score at 30, 50, 60 and 144 Hz.
/// </summary>
[Collection("Game")]
public class ReplayFrameRateTests : GameTest
{

    [Theory]
    [InlineData(1, 1, 0.3f)]
    [InlineData(2, 1, 0.8f)]
    [InlineData(2, 2, 0.8f)]
    [InlineData(5, 2, 0.3f)]
    [InlineData(9, 2, 0.3f)]
    [InlineData(9, 2, 0.8f)]
    public void An_honest_replay_verifies_at_every_frame_rate(long seed, int mode, float skill)
    {
        var recorded = FairnessCheck.HumanReplay(seed, (Pylo_Enum.ePlayMode)mode, skill);
        string expected = $"verified: score={recorded.Score} placements={recorded.Placements}";
        var lines = new[] { 30, 50, 60, 144 }.Select(hz =>
            $"{hz} Hz: " + FairnessCheck.Fresh("Verifier", host => ReplayVerifier.Verify(host, recorded), 1f / hz).Line);
        Assert.Equal(new[] { 30, 50, 60, 144 }.Select(hz => $"{hz} Hz: {expected}"), lines);
    }
}

/// <summary>The verify worker's input as a hostile or broken peer may send it.</summary>
[Collection("Game")]
public class VerifyWorkerInputTests : GameTest
{
    sealed class Endless : TextReader
    {
        public int Taken;
        public override int Peek() => '0';
        public override int Read() { Taken++; return '0'; }
    }

    [Fact]
    public void An_endless_line_gets_one_invalid_verdict_and_the_worker_stops_reading()
    {
        var input = new Endless();
        var output = new StringWriter();
        Assert.Equal(3, VerifyWorker.Run(input, output, null));
        var verdict = System.Text.Json.Nodes.JsonNode.Parse(output.ToString().Trim())!;
        Assert.Equal("invalid", (string)verdict["verdict"]!);
        Assert.Contains("longer than", (string)verdict["line"]!);
        Assert.True(input.Taken < 300_000, $"{input.Taken} characters read");
    }
}
