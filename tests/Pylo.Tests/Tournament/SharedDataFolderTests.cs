/*
 * Checks that scores survive when several processes use one data folder. The first class begins a
 * match in the test's own process, runs another program on the folder, then reports the score and
 * reads its row back. The second runs eight headless matches in processes of their own and
 * compares the scores they printed with the stored ones. Both clear the SQLite pools before
 * deleting the folder.
 */
using Microsoft.Data.Sqlite;
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Tournament;

/// <summary>Other programs started on the data folder while a match is played in it.</summary>
[Collection("Game")]
public class SharedDataFolderTests : GameTest
{
    readonly string _folder = Directory.CreateTempSubdirectory("pylo-shared-").FullName;

    /// <summary>
    /// LaunchMatch takes a listener, but the test reports the score itself, so the callbacks have
    /// nothing to do.
    /// </summary>
    sealed class Listener : ITournamentListener
    {
        public void OnMatchWillBegin(TournamentMatch match) { }
        public void OnTournamentWillExit() { }
    }

    public override void Dispose()
    {
        base.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("export-replay", "1", "replay.json")]
    [InlineData("match", "--headless", "--autoplay", "--seed", "3")]
    public void A_second_program_started_during_a_match_leaves_its_score_alone(params string[] args)
    {
        TournamentPlatform.Current.Configure(new TournamentSettings { DataFolder = _folder });
        TournamentPlatform.Current.LaunchMatch(new Listener(), "practice", 11);
        ulong id = TournamentPlatform.Current.CurrentMatch!.Id!.Value;

        // The bare name replay.json is swapped for a path inside the test's folder; the other
        // arguments pass unchanged. The exit code is read before the score is reported, so the
        // other program has run wholly within the match.
        var run = PyloProcess.RunIn(_folder, args.Select(a => a == "replay.json" ? Path.Combine(_folder, a) : a).ToArray());
        Assert.True(run.ExitCode is 0 or 1, run.Err); // the export finds no match 1: that is its own business

        TournamentPlatform.Current.ReportFinalScore(4321, 100, replay: "the replay");
        Assert.Equal((true, true), (TournamentPlatform.Current.LastResult!.Submitted, TournamentPlatform.Current.LastResult.Saved));
        var row = TournamentPlatform.Current.Store!.Match(id)!;
        Assert.Equal((MatchStatus.Submitted, 4321, "the replay"), (row.Status, row.Score, row.Replay));
    }
}

/// <summary>Whole headless matches side by side on one data folder.</summary>
public class ConcurrentMatchesTests
{
    [Fact]
    public async Task Eight_matches_at_once_on_one_folder_keep_all_eight_scores()
    {
        var folder = Directory.CreateTempSubdirectory("pylo-eight-").FullName;
        try
        {
            // ToArray starts all eight tasks before the first is awaited; a lazy query would not
            // have started them yet.
            var runs = Enumerable.Range(1, 8).Select(seed => Task.Run(() =>
                PyloProcess.RunIn(folder, "match", "--headless", "--autoplay", "--seed", seed.ToString()))).ToArray();
            var results = await Task.WhenAll(runs);
            foreach (var r in results) Assert.True(r.ExitCode == 0, r.Err);
            // From "score=420 x" the first split leaves "420 x" and the second "420". Sorting both
            // sides makes the order of finishing irrelevant.
            var scores = results.Select(r => int.Parse(r.Out.Split("score=")[1].Split(' ')[0])).Order().ToList();

            using var store = TournamentStore.OpenIn(folder);
            var rows = store.Recent(20);
            Assert.All(rows, m => Assert.Equal(MatchStatus.Submitted, m.Status));
            Assert.All(rows, m => Assert.NotNull(m.Replay));
            // Lists of different length are unequal, so one lost row, 7 scores against 8, fails
            // here. The limit of 20 would let extra rows show too.
            Assert.Equal(scores, rows.Select(m => m.Score!.Value).Order().ToList());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
