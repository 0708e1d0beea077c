/*
 * Runs the headless match runner twice on seed 7, requires the same report line from both, then
 * checks the figures in that line against each other.
 */
using System.Text.RegularExpressions;

namespace Pylo.Tests.Match;

[Collection("Game")]
public class HeadlessMatchTests : GameTest
{
    [Fact]
    public void A_seed_plays_the_same_match_every_time()
    {
        Host.Dispose(); // the runner makes its own hosts
        var first = HeadlessMatch.Run(7);
        ResetSingletons();
        var second = HeadlessMatch.Run(7);
        Assert.Equal(first, second);
        var m = Regex.Match(first, @"^seed=7 score=(\d+) placements=(\d+) perfect=(\d+) falls=(\d+) seconds=(\d+)$");
        Assert.True(m.Success, first);
        int score = int.Parse(m.Groups[1].Value), placements = int.Parse(m.Groups[2].Value), perfect = int.Parse(m.Groups[3].Value);
        Assert.True(placements > 5, first);
        // With 10 placements, 4 of them perfect, the score must lie from 1400 to 2000.
        Assert.InRange(score, 100 * placements + 100 * perfect, 200 * placements);
        Assert.InRange(int.Parse(m.Groups[5].Value), 1, 180);
    }
}
