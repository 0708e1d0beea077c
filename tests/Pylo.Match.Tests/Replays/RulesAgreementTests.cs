using System.Reflection;
using Pylo.Testing;

namespace Pylo.Tests.Replays;

/// <summary>
/// The replay check on the match's rules alone gives the whole game's verdicts, line for line, on
/// replays of the game's players and of a player on the rules, in both modes, and on their forged
/// and shifted kin (taps moved, dropped and added, runs begun off their steps, pauses and scores
/// claimed, matches given up). The sweep over thousands of seeds is the rules-agreement benchmark.
/// </summary>
[Collection("Game")]
public class RulesAgreementTests : GameTest
{
    static Replay Recorded(Func<Replay, bool> which)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("RecordedReplays.jsonl")!;
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
            if (line.Length > 0 && Replay.Parse(line) is var r && which(r)) return r;
        throw new InvalidOperationException("no such recorded replay");
    }

    public static TheoryData<string> Players => new() { "recorded, 2 lives", "recorded, 1 life", "rules player, 2 lives", "rules player, 1 life", "human, 2 lives" };

    [Theory]
    [MemberData(nameof(Players))]
    public void The_rules_alone_give_the_whole_games_verdicts(string player)
    {
        var replay = player switch
        {
            "recorded, 2 lives" => Recorded(r => r.Mode == 2 && r.RunStarts.Count == 2 && r.Seed == 3),
            "recorded, 1 life" => Recorded(r => r.Mode == 1 && r.Seed == 4 && r.Taps.Count > 30),
            "rules player, 2 lives" => RulesAgreement.StepPlayer(7, 2, 0.7),
            "rules player, 1 life" => RulesAgreement.StepPlayer(8, 1, 0.95),
            _ => RulesAgreement.Human(9, 2, 0.8f),
        };
        var wrong = new List<string>();
        int verified = 0, checks = 0;
        foreach (var (what, variant) in RulesAgreement.Variants(replay, new Random(1)))
        {
            checks++;
            if (RulesAgreement.Disagreement(variant, out bool ok) is { } why) wrong.Add($"{what}: {why}");
            else if (ok) verified++;
        }
        Assert.Empty(wrong);
        Assert.True(verified >= 1 && verified < checks, $"{verified} of {checks} verified: the forgeries must include some that pass and some that do not");
    }

    [Fact]
    public void A_full_match_of_the_auto_play_and_its_shifted_taps_agree()
    {
        var replay = Recorded(r => r.End == Replay.TimeUp && r.Seed == 4);
        var wrong = RulesAgreement.Variants(replay, new Random(2)).Take(4)
            .Select(v => RulesAgreement.Disagreement(v.Replay, out _) is { } why ? $"{v.What}: {why}" : null).OfType<string>();
        Assert.Empty(wrong);
    }
}
