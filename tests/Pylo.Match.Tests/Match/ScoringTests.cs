/*
 * Checks how placements turn into points, on-screen gains and a saved best stack. The first test
 * calls the scoring formula alone; others call the screen's SetScore2 or SetScore directly,
 * without placing a block, and the last plays two real placements through the tower. SetScore2
 * takes a block count one higher than the stack it shows, so a count of 3 means a stack of 2.
 */
using System.Globalization;

namespace Pylo.Tests.Match;

[Collection("Game")]
public class ScoringTests : MatchTest
{
    /// <summary>
    /// The gain is 100 plus the product of the two ratios in tenths, each rounded with halves going
    /// to the even number: 0.75 and 1 give 8 * 10 + 100 = 180, and 0.5 twice gives 5 * 5 + 100 =
    /// 125.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f, 120)]
    [InlineData(1f, 0.25f, 120)]
    [InlineData(0.75f, 1f, 180)]
    [InlineData(0.5f, 0.5f, 125)]
    [InlineData(1f, 1f, 200)]
    [InlineData(0.45f, 1f, 140)] // 4.5 rounds to 4
    [InlineData(0.55f, 1f, 160)] // 5.5 rounds to 6
    [InlineData(0f, 1f, 100)]
    public void A_placement_scores_the_floor_and_the_kept_tenths(float rx, float rz, int gain) =>
        Assert.Equal(gain, InGame_Ui.PlacementScore(rx, rz));

    [Fact]
    public void Counts_below_two_show_nothing_and_later_ones_show_the_gain_and_the_rules_totals()
    {
        BeginMatch();
        Ui.SetScore2(0, 1, 1, false);
        Ui.SetScore2(1, 0.5f, 0.5f, false);
        Assert.Equal(0, Data.totalScore);
        Assert.Equal("0", Ui.textNowStackCount.Value);
        Assert.False(Shown(Ui.normalScoreAni));

        Ui.SetScore2(2, 0.75f, 1f, false);
        Assert.True(Shown(Ui.normalScoreAni));
        Assert.Equal("+180", Ui.textNormalScore.Value);
        Assert.False(Shown(Ui.perfectScoreAni));

        Ui.SetScore2(3, 1f, 1f, true);
        Assert.Equal(2, Ui.nowStackCount);
        Assert.Equal("2", Ui.textNowStackCount.Value);
        Assert.True(Shown(Ui.perfectScoreAni));
        Assert.Equal("+200", Ui.textPerfectScore.Value);
        // The totals are the rules' (nothing was placed on them here), never the screen's own sums.
        Assert.Equal((Tower.Rules.Score, Tower.Rules.Placements), (Data.totalScore, Data.totalStackCount));

        Host.StepSeconds(1.2f); // both gains have floated away
        Assert.False(Shown(Ui.normalScoreAni));
        Assert.False(Shown(Ui.perfectScoreAni));
    }

    [Fact]
    public void Total_shows_group_separators()
    {
        // Group separators follow the current culture, so it is pinned for the test and put back
        // afterwards for whatever runs next.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            BeginMatch();
            Ui.SetScore(1234567);
            Assert.Equal("1,234,567", Ui.textPlayScore.Value);
            Ui.SetScore(0);
            Assert.Equal("0", Ui.textPlayScore.Value);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Best_stack_is_saved_only_when_exceeded_and_the_badge_shows_once()
    {
        // Must be stored before BeginMatch, since the label checked right after it already shows
        // the loaded best.
        BF_PrefsStore.SetInt(Pylo_Constant.KEY_BEST_STACK, 2);
        BeginMatch();
        Assert.Equal("2", Ui.textBestStackCount.Value);
        Assert.False(Shown(Ui.bestNewAni));
        Ui.SetScore2(2, 1, 1, false);
        Ui.SetScore2(3, 1, 1, false); // equals the best: nothing
        Assert.False(Shown(Ui.bestNewAni));
        Assert.Equal(2, BF_PrefsStore.GetInt(Pylo_Constant.KEY_BEST_STACK, 0));

        // A count of 4 is a stack of 3, the first above the stored 2.
        Ui.SetScore2(4, 1, 1, false);
        Assert.Equal(3, BF_PrefsStore.GetInt(Pylo_Constant.KEY_BEST_STACK, 0));
        Assert.Equal("3", Ui.textBestStackCount.Value);
        Assert.True(Shown(Ui.bestNewAni));
        Ui.SetScore2(5, 1, 1, false);
        Assert.Equal(4, Ui.bestStackCount);
        Assert.Equal(4, BF_PrefsStore.GetInt(Pylo_Constant.KEY_BEST_STACK, 0));
    }

    [Fact]
    public void Real_placements_score_through_the_tower()
    {
        BeginMatch();
        UntilPlay();
        Perfect();
        Perfect();
        Host.Step(2);
        Assert.Equal(2, Data.totalStackCount);
        // Two perfect placements at 200 each.
        Assert.Equal(400, Data.totalScore);
        Assert.Equal("400", Ui.textPlayScore.Value);
    }
}
