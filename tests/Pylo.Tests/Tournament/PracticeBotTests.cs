using Pylo.Platform.Tournament;

namespace Pylo.Tests.Tournament;

/// <summary>The practice bot's match is the human-like player's, played in a process of its own.</summary>
[Collection("Game")]
public class PracticeBotTests : GameTest
{
    [Theory]
    [InlineData(5L, 0.7f, Pylo_Enum.ePlayMode.Life1)]
    [InlineData(12L, 0.3f, Pylo_Enum.ePlayMode.Life2)]
    public async Task A_bot_scores_what_the_human_like_player_at_its_skill_plays_on_that_seed(long seed, float skill, Pylo_Enum.ePlayMode mode)
    {
        int bot = await PracticeBot.Play(new PracticeRun(seed, skill, "points-cup"), mode);

        // The same seed and skill played here, headless, by the game's own human-like player.
        MatchLaunch.Human = new HumanPlayer.Profile(skill);
        string line = HeadlessMatch.Play(Host, seed, mode, autoPlay: false);
        Assert.Equal(PracticeBot.ScoreOf(line), bot);
        Assert.True(bot > 0, line);
    }

    [Fact]
    public async Task A_bot_that_is_stopped_ends_its_process_and_answers_no_score()
    {
        using var stop = new CancellationTokenSource();
        var playing = PracticeBot.Play(new PracticeRun(7, 0.5f, "points-cup"), Pylo_Enum.ePlayMode.Life1, stop.Token);
        stop.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => playing);
    }
}
