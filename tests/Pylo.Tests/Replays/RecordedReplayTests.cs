using System.Reflection;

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
    static IEnumerable<Replay> Recorded()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("RecordedReplays.jsonl")!;
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
            if (line.Length > 0) yield return Replay.Parse(line);
    }

    [Theory]
    [InlineData(-1)] // the rules alone: the verifier's default
    [InlineData(0)] // the whole game at the verifier's frame rate
    [InlineData(60)]
    public void Every_recorded_replay_verifies_to_its_score(int hz)
    {
        float delta = hz <= 0 ? ReplayVerifier.FrameDelta : 1f / hz;
        var wrong = new List<string>();
        int count = 0;
        foreach (var replay in Recorded())
        {
            count++;
            string expected = $"verified: score={replay.Score} placements={replay.Placements}";
            string line = hz < 0 ? ReplayVerifier.VerifyBare(replay).Line
                : FairnessCheck.Fresh("Verifier", host => ReplayVerifier.Verify(host, replay), delta).Line;
            if (line != expected) wrong.Add($"seed {replay.Seed}, mode {replay.Mode}, {replay.Taps.Count} taps: {line}");
        }
        Assert.Equal(185, count);
        Assert.Empty(wrong);
    }
}
