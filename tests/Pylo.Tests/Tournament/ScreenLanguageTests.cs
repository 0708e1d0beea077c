/*
 * Walks the tournament screens in Korean, from lobby to match found, results and history, and
 * compares the texts on each with literal Korean. First it checks the table itself, so a missing
 * term is reported by key and language, not as a text missing from a screen. The listener only
 * records begun matches, which tells the test when a score can be reported.
 */
using Pylo.Platform.Tournament;
using Pylo.Platform.Ui;

namespace Pylo.Tests.Tournament;

/// <summary>The stand-in's screens speak the game's language: their texts come from the game's table.</summary>
[Collection("Game")]
public sealed class ScreenLanguageTests : GameTest
{
    readonly string _folder = Directory.CreateTempSubdirectory("pylo-language-").FullName;

    sealed class Listener : ITournamentListener
    {
        public readonly List<TournamentMatch> Begun = new();
        public void OnMatchWillBegin(TournamentMatch match) => Begun.Add(match);
        public void OnTournamentWillExit() { }
    }

    public override void Dispose()
    {
        // The localization is a shared instance, so the language is put back for the tests that
        // follow in this process.
        BF_Localization.Instance.SetCurrentLanguage("English");
        base.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Needs a launched interface and an existing screen name: a null on the way throws here.
    /// </summary>
    static List<string> Texts(TournamentPlatform p, string screen) =>
        p.Interface!.Canvas!.Transform.Find(screen)!.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();

    [Fact]
    public void A_Korean_run_shows_every_screen_in_Korean_and_every_term_has_both_languages()
    {
        var table = BF_Localization.Instance.Localizer.Table;
        // The built-in English texts supply the keys, so a term added there but not to the table
        // fails for both languages. An empty text fails as well.
        foreach (var key in TournamentTexts.English.Keys)
            foreach (var lang in new[] { "en", "ko" })
                Assert.True(table.TryGet("Lobby/" + key, lang, out var text) && text.Length > 0, $"{key} in {lang}");
        // Compares one term's wording too; a term missing from the table gives null and fails.
        Assert.Equal(TournamentTexts.English["Tournament_FirstToPlay"], table.TryGet("Lobby/Tournament_FirstToPlay", "en", out var en) ? en : null);

        // Chosen before the settings are made and the interface launched, so that both are built
        // with Korean current.
        BF_Localization.Instance.SetCurrentLanguage("Korean");
        var p = TournamentPlatform.Current;
        p.Configure(TournamentSettings.Default.ForGame() with { DataFolder = _folder });
        var listener = new Listener();
        p.Launch(listener);
        Host.Step();
        var lobby = Texts(p, "Lobby");
        Assert.Contains("토너먼트", lobby);
        Assert.Contains("기록", lobby);
        Assert.Contains("5포인트   ·   2명", lobby);
        Assert.DoesNotContain("Play", lobby);

        p.Interface!.Lobby!.PlayButton("points-cup")!.OnClick.Invoke();
        Host.Step();
        var found = Texts(p, "MatchFound");
        Assert.Contains("매치 성사", found);
        Assert.Contains("참가비: 5포인트\n승자 상금: 10포인트", found);
        // The score below belongs to a match, so wait until the listener has heard of one.
        Assert.True(Host.StepUntil(() => listener.Begun.Count > 0, 200));

        p.ReportFinalScore(1234, 180, replay: "{}");
        Assert.True(Host.StepUntil(() => p.Interface.ShowingScreen == "Results", 600));
        var results = Texts(p, "Results");
        Assert.Contains("결과", results);
        Assert.Contains("내 점수", results);
        Assert.Contains("다시 하기", results);

        p.Interface.ShowHistory();
        Host.Step();
        var history = Texts(p, "History");
        Assert.Contains("기록", history);
        Assert.Contains("저장", history); // the row's save button
        Assert.Contains("점수", history);
        Assert.DoesNotContain("Back", history);
    }
}
