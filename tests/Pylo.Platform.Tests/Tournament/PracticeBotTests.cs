using Microsoft.Extensions.Time.Testing;
using Pylo.Platform.Tournament;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Tournament;

/// <summary>
/// Offline head-to-head: the opponent is a practice bot whose score is what the game's simulation
/// played on the match's seed, and a score whose replay check says mismatch never counts.
/// </summary>
public class PracticeBotTests
{
    /// <summary>The game's side, played by hand: each bot's match waits until the test gives its score.</summary>
    sealed class Bots
    {
        public readonly List<(PracticeRun Run, TaskCompletionSource<int> Score)> Runs = new();

        public Task<int> Play(PracticeRun run, CancellationToken stop)
        {
            var score = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
            stop.Register(() => score.TrySetCanceled());
            Runs.Add((run, score));
            return score.Task;
        }
    }

    /// <summary>The text of a label, by its path under a screen's panel.</summary>
    static string TextOf(TournamentFixture f, string screen, string path) =>
        f.Platform.Interface!.Canvas!.Transform.Find($"{screen}/Panel/{path}")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>Gives a bot its score and waits until the stand-in has heard (its backend says so on a thread of its own), then one frame for the news to show.</summary>
    static void Settle(TournamentFixture f, TaskCompletionSource<int> bot, int score)
    {
        using var heard = new ManualResetEventSlim();
        void Heard(ulong _) => heard.Set();
        f.Platform.Backend.StandingChanged += Heard;
        try
        {
            bot.SetResult(score);
            Assert.True(heard.Wait(TimeSpan.FromSeconds(30)));
        }
        finally { f.Platform.Backend.StandingChanged -= Heard; }
        f.Host.Step();
    }

    static string OutcomeOf(TournamentFixture f) => TextOf(f, "Results", "Outcome");

    static string OpponentOf(TournamentFixture f) => TextOf(f, "Results", "ScoreCard/Opponent");

    [Fact]
    public async Task A_head_to_head_opponent_is_a_bot_named_with_its_skill_that_plays_the_match_seed_and_scores_what_it_played()
    {
        using var f = new TournamentFixture();
        f.Configure();
        var bots = new Bots();
        f.Platform.PracticeBot = bots.Play;
        f.Platform.Launch(f.Listener);
        f.Platform.Play(f.Platform.Templates.Single(t => t.Id == "points-cup"));
        f.Host.Step();

        var (run, score) = Assert.Single(bots.Runs);
        Assert.Equal("MatchFound", f.Platform.Interface!.ShowingScreen);
        string name = $"Practice bot (skill {run.Skill.ToString(System.Globalization.CultureInfo.InvariantCulture)})";
        Assert.Contains(run.Skill, EmbeddedBackend.BotSkills);
        Assert.Equal($"Practice bot\n(skill {run.Skill.ToString(System.Globalization.CultureInfo.InvariantCulture)})\nplays your tower", TextOf(f, "MatchFound", "Opponent/Name"));
        f.Host.StepSeconds(1.1f);
        var begun = f.Listener.Begun.Single();
        Assert.Equal((begun.Seed, "points-cup"), (run.Seed, run.TemplateId));
        Assert.True(Assert.Single(begun.Players, p => !p.IsCurrentPlayer).IsBot);

        // The bot is still playing when the player's score is in: no outcome is claimed yet.
        f.Platform.ReportFinalScore(500, 60);
        f.Host.Step();
        Assert.Equal(($"{name} is still playing…", "Waiting…"), (OpponentOf(f), OutcomeOf(f)));
        Assert.Null(f.Platform.LastResult!.OpponentScore);

        Settle(f, score, 420);
        Assert.Equal(420, f.Platform.LastResult!.OpponentScore);
        Assert.Equal(($"{name}: 420", "You win!"), (OpponentOf(f), OutcomeOf(f)));
        var standing = (await f.Platform.Backend.StandingsAsync(new[] { begun.Id!.Value }, default)).Single();
        Assert.Equal((EntryState.Verified, 420, (MatchOutcome?)MatchOutcome.Win), (standing.Opponents[0].State, standing.Opponents[0].Score, standing.Result));

        // Play again: a new bot plays the new match, and beats the player's earlier best if it plays better.
        f.Press(Pylo.Platform.Input.Key.Enter);
        f.Host.StepSeconds(1.1f);
        Assert.Equal(2, bots.Runs.Count);
        Settle(f, bots.Runs[1].Score, 900);
        f.Platform.ReportFinalScore(600, 60);
        f.Host.Step();
        Assert.Equal(900, f.Platform.LastResult!.OpponentScore);
        Assert.Equal("You lose", OutcomeOf(f));
    }

    [Fact]
    public void Without_an_opponent_a_head_to_head_says_it_is_the_first_to_play_and_waits_for_one()
    {
        using var f = new TournamentFixture();
        f.Configure(); // no simulation given: nobody to play against
        f.Platform.Launch(f.Listener);
        f.Platform.Play(f.Platform.Templates.Single(t => t.Id == "cash-duel"));
        f.Host.Step();
        Assert.Equal("the first to play\nthis match", TextOf(f, "MatchFound", "Opponent/Name"));
        f.Host.StepSeconds(1.1f);
        f.Platform.ReportFinalScore(300, 40);
        f.Host.Step();
        Assert.Equal(("Waiting for the opponent", "Waiting…"), (OpponentOf(f), OutcomeOf(f)));
    }

    [Fact]
    public void A_bot_that_cannot_play_forfeits_and_one_still_playing_stops_when_the_stand_in_closes()
    {
        using var f = new TournamentFixture();
        f.Configure();
        var stopped = new TaskCompletionSource();
        f.Platform.PracticeBot = (_, _) => Task.FromException<int>(new InvalidOperationException("no game to run"));
        f.Platform.LaunchMatch(f.Listener, "cash-duel", 9);
        f.Platform.ReportFinalScore(10, 5);
        f.Host.Step(2);
        Assert.EndsWith("did not finish", OpponentOf(f));
        Assert.Equal("You win!", OutcomeOf(f));

        f.Platform.PracticeBot = (_, stop) => Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { stopped.SetResult(); return 0; }, TaskScheduler.Default);
        f.Platform.LaunchMatch(f.Listener, "cash-duel", 10);
        f.Host.Dispose();
        Assert.True(stopped.Task.IsCompleted);
    }

    [Fact]
    public async Task A_score_whose_replay_check_says_mismatch_is_never_a_best_a_win_or_on_the_leaderboard()
    {
        using var f = new TournamentFixture();
        f.Configure();
        var bots = new Bots();
        f.Platform.PracticeBot = bots.Play;

        // A practice: the mismatched 1000 is not the mark a later 500 is measured against.
        f.Platform.LaunchMatch(f.Listener, "practice", 1);
        ulong forged = f.Platform.CurrentMatch!.Id!.Value;
        f.Platform.ReportFinalScore(1000, 30, replay: "replay");
        f.Host.Step();
        f.Platform.RecordVerification(forged, "mismatch: placement 3 …");
        Assert.Equal(("Not counted", false), (OutcomeOf(f), f.Platform.LastResult!.Counts));
        f.Platform.LaunchMatch(f.Listener, "practice", 2);
        f.Platform.ReportFinalScore(500, 30, replay: "replay");
        f.Host.Step();
        Assert.Equal(((int?)null, "New best!"), (f.Platform.LastResult!.OpponentScore, OutcomeOf(f)));
        var board = await f.Platform.Backend.LeaderboardAsync("practice", default);
        Assert.Equal(new[] { 500 }, board.Select(r => r.Score));

        // Head to head: more than the bot played, but mismatched, is no win.
        f.Platform.LaunchMatch(f.Listener, "points-cup", 3);
        ulong h2h = f.Platform.CurrentMatch!.Id!.Value;
        Settle(f, bots.Runs.Single().Score, 400);
        f.Platform.ReportFinalScore(2000, 30, replay: "replay");
        f.Host.Step();
        Assert.Equal(400, f.Platform.LastResult!.OpponentScore);
        Assert.Equal("You win!", OutcomeOf(f)); // unchecked: it counts until the check says otherwise
        f.Platform.RecordVerification(h2h, "mismatch: placement 1 …");
        Assert.Equal("Not counted", OutcomeOf(f));
        Assert.StartsWith("Your replay did not check out", TextOf(f, "Results", "Status"));
        var standing = (await f.Platform.Backend.StandingsAsync(new[] { h2h }, default)).Single();
        Assert.Equal((EntryState.Rejected, (MatchOutcome?)MatchOutcome.Lose), (standing.State, standing.Result));
    }

    [Fact]
    public async Task Closing_waits_for_a_bot_that_does_not_stop_until_the_exit_deadline_of_its_clock()
    {
        var clock = new FakeTimeProvider();
        using var heard = new ManualResetEventSlim();
        var backend = new EmbeddedBackend(TournamentSettings.Default, null)
        {
            Clock = clock,
            PracticeBot = (_, stop) => { stop.Register(heard.Set); return new TaskCompletionSource<int>().Task; }, // deaf to the stop
        };
        var duel = (await backend.TemplatesAsync(default)).First(t => t.Players >= 2);
        await backend.EnterAsync(duel, null, default);
        var closing = Task.Run(backend.Dispose);
        Assert.True(heard.Wait(TimeSpan.FromSeconds(30)));
        Assert.False(closing.IsCompleted);
        clock.Advance(EmbeddedBackend.ExitWait);
        await closing.WaitAsync(TimeSpan.FromSeconds(30));
    }
}
