/*
 * Runs the tournament platform on a headless host and follows a match's score from the report to
 * its submission, through retries, restarts, shared folders and damaged rows. A typical test
 * launches a match, reports a score, steps the host until retries come due, and compares the
 * stored row, LastResult and the scores that the ScoreSubmitted event put in Submitted. Restart
 * disposes the host and configures a new platform on the same folder, so what is found afterwards
 * came from the store. Platform and Row go through the current host and must be read again after a
 * restart.
 */
using Pylo.Platform.Objects;
using Pylo.Platform.Tournament;

namespace Pylo.Platform.Tests.Tournament;

public class SubmissionTests
{
    /// <summary>
    /// Launches a match and returns it from CurrentMatch, which is null again once the score has
    /// gone through, so callers keep the match or its id. A null template falls back to "practice";
    /// a null seed leaves the choice to the template.
    /// </summary>
    static TournamentMatch Begin(TournamentFixture f, string? template = "points-cup", long? seed = 77)
    {
        f.Platform.LaunchMatch(f.Listener, template, seed);
        return f.Platform.CurrentMatch!;
    }

    [Fact]
    public void A_score_is_pending_before_it_is_sent_and_retried_two_seconds_apart_until_it_goes_through()
    {
        using var f = new TournamentFixture();
        // The first two attempts fail and the third goes through.
        f.Configure(failSubmits: 2);
        var match = Begin(f);
        ulong id = match.Id!.Value;
        f.Host.Clock.TimeScale = 0; // the game's pause or black cover must not hold the retries

        f.Platform.ReportFinalScore(4321, 93);
        var row = f.Row(id);
        // ReportFinalScore makes the first attempt itself: without any step the row already holds
        // the score and counts one attempt.
        Assert.Equal((MatchStatus.Pending, 4321, 93, 1), (row.Status, row.Score, row.PlayTime, row.Attempts));
        Assert.Empty(f.Submitted);
        Assert.True(f.Platform.IsMatchInProgress);

        // The second attempt is due at 2 s: at 1.9 s the count is still 1, at 2.1 s it is 2. The
        // third follows two seconds after the second, so the next 2.1 s reach it.
        f.Host.StepSeconds(1.9f);
        Assert.Equal(1, f.Row(id).Attempts);
        f.Host.StepSeconds(0.2f);
        Assert.Equal((MatchStatus.Pending, 2), (f.Row(id).Status, f.Row(id).Attempts));
        f.Host.StepSeconds(2.1f);
        Assert.Equal((MatchStatus.Submitted, 3), (f.Row(id).Status, f.Row(id).Attempts));
        Assert.Equal(new[] { 4321 }, f.Submitted);
        Assert.False(f.Platform.IsMatchInProgress);
        Assert.Null(f.Platform.CurrentMatch);
        Assert.Equal("Results", f.Platform.Interface!.ShowingScreen);
        Assert.True(f.Platform.LastResult!.Submitted);
    }

    [Fact]
    public void When_every_attempt_fails_the_score_stays_saved_and_goes_out_at_the_next_start()
    {
        using var f = new TournamentFixture();
        f.Configure(failSubmits: 3);
        ulong id = Begin(f).Id!.Value;
        f.Platform.ReportFinalScore(900, 60);
        // Long enough for the attempts at about 0, 2 and 4 s, which all fail. After the third the
        // platform stops trying in this run.
        f.Host.StepSeconds(5f);
        Assert.Equal((MatchStatus.Pending, 3), (f.Row(id).Status, f.Row(id).Attempts));
        // The event fires although nothing was delivered, so it only tells the game that the match
        // is over. LastResult says whether the score was submitted or merely saved.
        Assert.Equal(new[] { 900 }, f.Submitted);
        Assert.Equal((false, true), (f.Platform.LastResult!.Submitted, f.Platform.LastResult.Saved));

        f.Restart();
        // Restart configures with no failures, so the send at the start succeeds. It adds to the
        // stored count: 3 + 1 = 4.
        Assert.Equal((MatchStatus.Submitted, 4, 900), (f.Row(id).Status, f.Row(id).Attempts, f.Row(id).Score));
    }

    [Fact]
    public void Closing_mid_retry_keeps_the_score_pending_for_the_next_start()
    {
        using var f = new TournamentFixture();
        f.Configure(failSubmits: 1);
        ulong id = Begin(f).Id!.Value;
        f.Platform.ReportFinalScore(55, 10);
        f.Restart(); // before the 2-second retry
        // No frame is stepped after the restart, so configuring the new platform has already sent
        // the score.
        Assert.Equal((MatchStatus.Submitted, 55), (f.Row(id).Status, f.Row(id).Score));
    }

    [Fact]
    public void Replays_whose_check_an_earlier_run_never_finished_are_checked_at_the_next_start()
    {
        using var f = new TournamentFixture();
        f.Configure();
        // Plays a whole match whose submission succeeds at once, leaving a stored replay that has
        // no outcome yet.
        ulong Play(int score)
        {
            ulong id = Begin(f).Id!.Value;
            f.Platform.ReportFinalScore(score, 30, replay: $"replay {score}");
            return id;
        }
        // Declarators run from left to right, so the matches are stored in the order 10, 20, 30,
        // which the order check below relies on.
        ulong unchecked1 = Play(10), checkedOne = Play(20), unchecked2 = Play(30);
        f.Platform.RecordVerification(checkedOne, "verified");
        Begin(f); // closed without a score: nothing to check

        f.Restart();
        var handed = new List<(ulong, string)>();
        // This verifier only notes what it is handed. A match stays unchecked until
        // RecordVerification is called for it.
        f.Platform.ReplayVerifier = (id, replay) => handed.Add((id, replay));
        Assert.Equal(2, f.Platform.VerifyUnchecked());
        // The newest comes first, 30 before 10. The match with score 20 is left out because it
        // already has an outcome.
        Assert.Equal(new[] { (unchecked2, "replay 30"), (unchecked1, "replay 10") }, handed);

        f.Platform.RecordVerification(unchecked1, "verified");
        // A mismatch is an outcome too: any recorded text ends the check, so the second pass finds
        // nothing.
        f.Platform.RecordVerification(unchecked2, "mismatch: placement 3");
        handed.Clear();
        Assert.Equal(0, f.Platform.VerifyUnchecked());
        Assert.Empty(handed);
    }

    [Fact]
    public void Only_the_first_final_score_of_a_match_counts()
    {
        using var f = new TournamentFixture();
        f.Configure();
        ulong id = Begin(f).Id!.Value;
        var logs = new List<string>();
        void Sink(LogLevel _, string m) => logs.Add(m);
        // Log.Written is static, so the handler must come off in the finally block or it would
        // outlive this test.
        Log.Written += Sink;
        try
        {
            f.Platform.ReportFinalScore(100, 30);
            f.Platform.ReportFinalScore(999, 31); // after it went through: no match in progress
            Assert.Equal((MatchStatus.Submitted, 100), (f.Row(id).Status, f.Row(id).Score));
            Assert.Equal(new[] { 100 }, f.Submitted);

            // A second report while the first is still being retried is ignored too.
            f.Platform.Configure(f.Settings(failSubmits: 1));
            // The settings above go straight to the platform, because f.Configure would subscribe
            // Submitted.Add a second time and list the 7 twice.
            ulong second = Begin(f).Id!.Value;
            f.Platform.ReportFinalScore(7, 5);
            f.Platform.ReportFinalScore(8, 5);
            f.Host.StepSeconds(2.5f);
            // The retry sends what the first report saved, so the row holds 7 and not 8.
            Assert.Equal((MatchStatus.Submitted, 7), (f.Row(second).Status, f.Row(second).Score));
            Assert.Equal(new[] { 100, 7 }, f.Submitted);
        }
        finally { Log.Written -= Sink; }
        Assert.Contains(logs, m => m.Contains("second one (8) is ignored"));
        Assert.Contains(logs, m => m.Contains("(999) came with no match in progress"));
    }

    [Fact]
    public void A_match_without_a_score_is_aborted_by_shutdown_or_found_unfinished_at_the_next_start()
    {
        using var f = new TournamentFixture();
        f.Configure();
        ulong closed = Begin(f).Id!.Value;
        f.Platform.Shutdown();
        Assert.False(f.Platform.IsMatchInProgress);

        f.Restart();
        // The cast gives the bare null a type, without which the tuple would have none to compare
        // by.
        Assert.Equal((MatchStatus.Aborted, "closed", (int?)null), (f.Row(closed).Status, f.Row(closed).AbortReason, f.Row(closed).Score));

        // A process that died mid-match: no Shutdown, the row is still in progress at the next start.
        ulong crashed = Begin(f).Id!.Value;
        Assert.Equal(MatchStatus.InProgress, f.Row(crashed).Status);
        f.Platform.EndMatch(); // forgotten, as by a process that dies: its host's end has nothing to record
        f.Restart();
        // The reason tells the two endings apart: "closed" is written by the shutdown itself,
        // "not_finished" by the next start when it finds the row still in progress.
        Assert.Equal((MatchStatus.Aborted, "not_finished"), (f.Row(crashed).Status, f.Row(crashed).AbortReason));
        Assert.Equal(MatchStatus.Aborted, f.Row(closed).Status);
    }

    [Fact]
    public void Launching_a_match_from_the_command_line_uses_the_template_and_seed()
    {
        using var f = new TournamentFixture();
        f.Configure();
        // The bot's task is already complete, so no frame has to run before the match's two
        // players are read.
        f.Platform.PracticeBot = (_, _) => Task.FromResult(1);
        var m = Begin(f, "daily-tower", seed: null);
        Assert.Equal((20261224L, 20261224L, "daily-tower"), (m.Seed, f.Platform.MatchSeed!.Value, m.TemplateId));
        Assert.Equal(2, m.Players.Count);
        Assert.Single(m.Players, p => p.IsCurrentPlayer);
        Assert.Equal(f.Platform.Profile.Id, m.Players.Single(p => p.IsCurrentPlayer).Id);
        var row = f.Row(m.Id!.Value);
        Assert.Equal(("daily-tower", 20261224L, "{\"mode\":\"daily\"}"), (row.TemplateId, row.Seed, row.ParametersJson));
        Assert.Equal(new[] { m }, f.Listener.Begun);
        // The listener notes both inside OnMatchWillBegin: by then the interface is gone and the
        // match is in progress. SeededAtBegin holds IsMatchInProgress, not a seed.
        Assert.Equal((false, true), (f.Listener.ShowingAtBegin, f.Listener.SeededAtBegin));

        // The seeded generator replays.
        var a = Enumerable.Range(0, 5).Select(_ => f.Platform.Random()).ToArray();
        // Beginning a match with the same seed starts the generator over, so the next five numbers
        // must equal the first five exactly.
        f.Platform.BeginMatch(20261224);
        Assert.Equal(a, Enumerable.Range(0, 5).Select(_ => f.Platform.Random()).ToArray());

        f.Platform.ReportFinalScore(1, 1);
        Assert.Equal("practice", Begin(f, null, 5).TemplateId);
        // An unknown template throws, and the message gives both the wrong name and the known
        // ones.
        var e = Assert.Throws<ArgumentException>(() => f.Platform.LaunchMatch(f.Listener, "nope", null));
        Assert.Contains("'nope'", e.Message);
        Assert.Contains("points-cup", e.Message);
    }

    [Fact]
    public void The_platform_volumes_are_kept_in_the_store()
    {
        using var f = new TournamentFixture();
        f.Configure();
        Assert.Equal((1f, 1f), (f.Platform.MusicVolume, f.Platform.SoundEffectsVolume));
        f.Platform.MusicVolume = 0.3f;
        f.Platform.SoundEffectsVolume = 1.7f; // clamped
        f.Restart();
        Assert.Equal((0.3f, 1f), (f.Platform.MusicVolume, f.Platform.SoundEffectsVolume));
        // Zero must be stored as a value of its own. Taken for "unset", it would come back as the
        // default of 1.
        f.Platform.SoundEffectsVolume = 0f;
        f.Restart();
        Assert.Equal(0f, f.Platform.SoundEffectsVolume);
    }
}

/// <summary>
/// Several stores may be open on one folder, so a start has to tell a match still being played from
/// one whose process died. A match's lock decides this, not its status, which is in progress in
/// both cases.
/// </summary>
public class SharedFolderTests
{
    [Fact]
    public void Only_a_match_whose_process_is_gone_is_recorded_unfinished()
    {
        using var folder = new TempFolder();
        var now = DateTime.UtcNow;
        // Each store stands for a process of its own: the lock of a match is held per opening.
        using var playing = TournamentStore.OpenIn(folder.Path);
        playing.InsertMatch(1, "practice", TournamentEnvironment.Sandbox, 7, "{}", now);
        // Disposing this store lets go of match 2's lock but leaves its row in progress, just what
        // a dead process leaves behind.
        using (var died = TournamentStore.OpenIn(folder.Path))
            died.InsertMatch(2, "practice", TournamentEnvironment.Sandbox, 8, "{}", now); // its process is gone with it

        // The lock of match 1 is still held by the first store, so only match 2 is aborted and the
        // count is 1.
        using (var starting = TournamentStore.OpenIn(folder.Path))
            Assert.Equal(1, starting.AbortUnfinished(MatchStatusText.NotFinished, now));
        Assert.Equal((MatchStatus.Aborted, MatchStatusText.NotFinished), (playing.Match(2)!.Status, playing.Match(2)!.AbortReason));
        Assert.Equal(MatchStatus.InProgress, playing.Match(1)!.Status);

        // This works only because the other start left match 1 in progress.
        Assert.True(playing.SaveScore(1, 4200, 180, now, "the replay"));
        var row = playing.Match(1)!;
        Assert.Equal((MatchStatus.Pending, 4200, "the replay"), (row.Status, row.Score, row.Replay));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.match-*.lock")); // nothing left behind
    }

    [Fact]
    public void A_score_the_store_does_not_take_is_never_shown_as_submitted()
    {
        using var f = new TournamentFixture();
        f.Configure();
        f.Platform.LaunchMatch(f.Listener, "practice", 3);
        ulong id = f.Platform.CurrentMatch!.Id!.Value;
        // What an older build's start beside this one did: every match in progress marked unfinished.
        using (var other = TournamentStore.OpenIn(f.Folder.Path)) Assert.True(other.Abort(id, MatchStatusText.NotFinished, DateTime.UtcNow));

        f.Platform.ReportFinalScore(900, 60, replay: "r");
        // The row was already aborted, so the store refuses the score, and the result is neither
        // submitted nor saved.
        Assert.Equal((false, false), (f.Platform.LastResult!.Submitted, f.Platform.LastResult.Saved));
        Assert.Equal(new[] { 900 }, f.Submitted); // the game moves on from its result
        f.Host.Step();
        var status = GameObject.Find("Results")!.Transform.FindDeep("Status")!.GameObject.GetComponent<Pylo.Platform.Ui.Text>()!;
        Assert.Equal("Your score could not be saved.", status.Value);
        // The late score does not bring the aborted row back.
        Assert.Equal(MatchStatus.Aborted, f.Row(id).Status);
    }
}

/// <summary>
/// Puts a value of the wrong type or range into one row behind the platform's back and checks that
/// the next start copes. SQLite accepts text in an INTEGER column, so such values can reach the
/// reading code.
/// </summary>
public class DamagedRowsTests
{
    /// <summary>
    /// Each case pairs an update with the text its warning must contain; score = 1 picks the first
    /// match played. 1099511627776 is 2 to the power of 40, which fits SQLite's 64-bit integer but
    /// not an int. The pending and in_progress cases put the row in the way of the start, which
    /// sends pending scores and aborts unfinished matches.
    /// </summary>
    [Theory]
    [InlineData("UPDATE profile SET player_id = 'abc'", "holds no player id ('abc')")]
    [InlineData("UPDATE matches SET started_at = 'yesterday' WHERE score = 1", "its start 'yesterday' is no time")]
    [InlineData("UPDATE matches SET status = 'pending', score = 1099511627776 WHERE score = 1", "its score 1099511627776 is out of range")]
    [InlineData("UPDATE matches SET status = 'in_progress', score = NULL, seed = 'seven' WHERE score = 1", "its seed is 'seven'")]
    public void A_row_out_of_its_domain_is_skipped_and_named_once_and_the_game_plays_on(string damage, string named)
    {
        using var f = new TournamentFixture();
        f.Configure();
        ulong Play(int score)
        {
            f.Platform.LaunchMatch(f.Listener, "practice", score);
            ulong id = f.Platform.CurrentMatch!.Id!.Value;
            f.Platform.ReportFinalScore(score, 10);
            return id;
        }
        ulong bad = Play(1), good = Play(2);
        // The new host is not configured yet, so the damage is in the file before its platform
        // first reads it.
        f.NewHost(); // the next start, on the same folder
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={f.Folder.File(TournamentStore.FileName)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = damage;
            // Makes sure the damage hit exactly one row; an update that matched nothing would
            // leave the test without a subject.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        var warnings = new List<string>();
        // Other tests log beside this one: only what names this test's folder is its own.
        void Sink(LogLevel level, string m) { if (level != LogLevel.Info && m.Contains(f.Folder.Path)) lock (warnings) warnings.Add(m); }
        Log.Written += Sink;
        try
        {
            f.Configure();
            Assert.Null(f.Platform.StoreProblem);
            var store = f.Platform.Store!;
            store.Recent(10);
            store.Recent(10);
            Assert.Equal(2, store.Match(good)!.Score);
            // Even when the stored player id is unreadable, the profile must offer a usable one.
            Assert.NotEqual(0UL, f.Platform.Profile.Id);
            // The damaged match is skipped, or (a damaged profile) still there.
            Assert.Equal(named.Contains("player id") ? 2 : 1, store.Recent(10).Count);
            Assert.Equal(named.Contains("player id"), store.Match(bad) != null);
            Play(3);
            Assert.True(f.Platform.LastResult!.Submitted);
        }
        finally { Log.Written -= Sink; }
        var warning = Assert.Single(warnings); // once, however often the row is read
        Assert.Contains(named, warning);
        Assert.Contains(f.Folder.Path, warning);
    }
}
