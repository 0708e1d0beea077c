/*
 * Checks the counters that BF_DataManager holds for one match: what they are on construction, what
 * InitInstanceData makes of them for each play mode, and how a round score is stored.
 */
namespace Pylo.Tests.Frame;

[Collection("Game")]
public class DataManagerTests : GameTest
{
    [Theory]
    [InlineData(Pylo_Enum.ePlayMode.Life1, 1, "KEY_SKILLZ_TOTAL_SCORELife1")]
    [InlineData(Pylo_Enum.ePlayMode.Life2, 2, "KEY_SKILLZ_TOTAL_SCORELife2")]
    [InlineData((Pylo_Enum.ePlayMode)0, 0, "KEY_SKILLZ_TOTAL_SCORE0")]
    public void New_match_resets_counters_by_play_mode(Pylo_Enum.ePlayMode mode, int lives, string recordKey)
    {
        var d = BF_DataManager.Instance;
        d.gameMode = mode;
        d.totalScore = 55;
        // The second call shows that a repeat does not add entries: both lists still hold exactly
        // two zeros, and the 55 is gone.
        d.InitInstanceData();
        d.InitInstanceData();
        Assert.Equal(new[] { 0, 0 }, d.roundScoreList);
        Assert.Equal(new[] { 0, 0 }, d.roundStackList);
        Assert.Equal(0, d.currentRound);
        Assert.Equal(lives, d.currentLife);
        Assert.Equal(0, d.totalScore);
        Assert.Equal(recordKey, d.RecordKey);
    }

    [Fact]
    public void Construction_values_and_round_entries_stay_in_range()
    {
        var d = BF_DataManager.Instance;
        Assert.Equal(2, d.currentRound);
        Assert.Equal(2, d.currentLife);
        d.gameMode = Pylo_Enum.ePlayMode.Life2;
        d.InitInstanceData();
        // Round 5 lies past the two-entry list, so the score of 9 lands in the last slot, index 1,
        // instead of throwing.
        d.currentRound = 5;
        d.RoundScore = 9;
        Assert.Equal(9, d.roundScoreList[1]);
        Assert.Equal(0, d.PlayCount);
    }
}
