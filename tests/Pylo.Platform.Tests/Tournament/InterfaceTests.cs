/*
 * Drives the tournament interface as a player would, from lobby to match found, match, results and
 * history, and checks what the game's listener hears on the way. Each test configures a fixture,
 * launches with its listener, and then alternates scripted input with host steps, since screens
 * and input only move when frames run. The tests also cover how the interface shares the host with
 * the game: the Escape key, presses over the game's own canvas, scene changes and the menu music.
 * The last one needs no host and checks the status wording alone.
 */
using Pylo.Platform.Audio;
using Pylo.Platform.Input;
using Pylo.Platform.Tournament;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Tournament;

public class InterfaceTests
{
    [Fact]
    public void Lobby_play_shows_match_found_and_begins_after_a_second_of_real_time_while_time_stands_still()
    {
        using var f = new TournamentFixture();
        f.Configure();
        // Scaled time is frozen before launch, so the delay before the match can only run out if
        // it is counted in unscaled time.
        f.Host.Clock.TimeScale = 0;
        f.Platform.Launch(f.Listener);
        f.Host.Step();
        Assert.True(f.Platform.IsInterfaceShowing);
        var ui = f.Platform.Interface!;
        Assert.Equal("Lobby", ui.ShowingScreen);
        Pylo.Platform.Objects.Scenes.Register("TournamentTestScene", _ => { });
        Pylo.Platform.Objects.Scenes.Load("TournamentTestScene"); // the game changes scene beneath
        f.Host.Step();
        // Loading a scene must neither destroy nor disable the interface's canvas, as the lobby is
        // still needed for the click that follows.
        Assert.True(ui.Canvas is { IsDestroyed: false, IsActiveAndEnabled: true });

        f.Click(ui.Lobby!.PlayButton("points-cup")!);
        Assert.Equal("MatchFound", ui.ShowingScreen);
        Assert.Empty(f.Listener.Begun);
        // The clock is read after the click has already run its frames, and frames have a length
        // of their own, so the wait is checked as 0.9 to 1.1 seconds rather than exactly one.
        double clicked = f.Host.Clock.UnscaledTimeAsDouble;
        Assert.True(f.Host.StepUntil(() => f.Listener.Begun.Count > 0, 200));
        double waited = f.Host.Clock.UnscaledTimeAsDouble - clicked;
        Assert.InRange(waited, 0.9, 1.1);

        var m = f.Listener.Begun.Single();
        Assert.Equal("points-cup", m.TemplateId);
        Assert.Equal(MatchStatus.InProgress, f.Row(m.Id!.Value).Status);
        // The listener noted both values inside its begin call: the interface was already hidden
        // and the seed already set when the game was told to start.
        Assert.Equal((false, true), (f.Listener.ShowingAtBegin, f.Listener.SeededAtBegin));
        Assert.Same(m, f.Platform.CurrentMatch);
        Assert.False(f.Platform.IsInterfaceShowing);
    }

    [Fact]
    public void Escape_leaves_the_lobby_and_the_game_can_tell_the_key_was_taken()
    {
        using var f = new TournamentFixture();
        f.Configure();
        f.Platform.Launch(f.Listener);
        f.Host.Step();
        f.Host.Script.Key(f.Host.NextFrame, Key.Escape);
        // Exactly one step, because the flag belongs to the frame of the press. The next step
        // clears it, as checked below.
        f.Host.Step();
        Assert.True(f.Platform.BackKeyTakenThisFrame);
        Assert.Equal(1, f.Listener.Exits);
        Assert.False(f.Platform.IsInterfaceShowing);
        f.Host.Step();
        Assert.False(f.Platform.BackKeyTakenThisFrame);
        f.Press(Key.Escape); // the interface is closed: nothing more
        Assert.Equal(1, f.Listener.Exits);
    }

    [Fact]
    public void The_interface_takes_every_press_over_the_game()
    {
        using var f = new TournamentFixture();
        f.Configure();
        var game = new Pylo.Platform.Objects.GameObject("game", new RectTransform()).AddComponent<Canvas>();
        // A high sorting order puts the game's canvas in a strong position, so the interface has
        // to win the press against more than a default canvas.
        game.SortingOrder = 500;
        var under = Pylo.Platform.Objects.GameObject.Create<RectTransform>("under", game.Transform).AddComponent<Image>();
        under.RectTransform.SetStretch();
        int clicks = 0;
        under.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        f.Platform.Launch(f.Listener);
        f.Host.Step();
        var ui = f.Host.GetSystem<UiSystem>();
        // Two points near opposite corners and the one midway between them, so a gap at the edges
        // of the interface would show as well as one in the middle.
        foreach (var at in new[] { new System.Numerics.Vector2(2, 2), new System.Numerics.Vector2(270, 480), new System.Numerics.Vector2(538, 958) })
        {
            f.Host.Script.Click(f.Host.NextFrame, at);
            f.Host.Step(2);
            Assert.NotSame(under, ui.Raycast(at));
        }
        Assert.Equal(0, clicks);
        // The same corner is pressed again with the interface hidden. The one click that now
        // arrives proves the button worked all along, so the zero above was the interface's doing.
        f.Platform.Interface!.HideAll(stopMusic: true);
        f.Host.Script.Click(f.Host.NextFrame, new System.Numerics.Vector2(2, 2));
        f.Host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Results_compare_with_the_best_earlier_score_and_play_again_goes_through_match_found()
    {
        using var f = new TournamentFixture();
        f.Configure();
        // A function rather than a value, so the interface is read at each use; here, nothing has
        // been launched yet.
        var ui = () => f.Platform.Interface!;
        f.Platform.LaunchMatch(f.Listener, "practice", 1);
        f.Platform.ReportFinalScore(500, 20);
        Assert.Null(f.Platform.LastResult!.OpponentScore); // the first sets the mark
        f.Platform.LaunchMatch(f.Listener, "practice", 2);
        f.Platform.ReportFinalScore(400, 20);
        // The opponent's score is the best earlier one on the same template, 500, although this
        // run made only 400.
        Assert.Equal(500, f.Platform.LastResult!.OpponentScore);
        f.Platform.LaunchMatch(f.Listener, "points-cup", 3);
        f.Platform.ReportFinalScore(1, 1);
        Assert.Null(f.Platform.LastResult!.OpponentScore); // another template
        f.Host.Step();
        Assert.Equal("Results", ui().ShowingScreen);

        f.Press(Key.Enter); // Play again
        Assert.Equal("MatchFound", ui().ShowingScreen);
        // Just over the one-second wait of the match-found screen, so the match has begun by the
        // next line.
        f.Host.StepSeconds(1.1f);
        Assert.Equal("points-cup", f.Listener.Begun.Last().TemplateId);
        // Three direct launches and one Play again make four begun matches.
        Assert.Equal(4, f.Listener.Begun.Count);
        f.Platform.ReportFinalScore(2, 1);
        f.Host.Step();

        f.Press(Key.Escape); // Results → Lobby
        Assert.Equal("Lobby", ui().ShowingScreen);
        ui().ShowHistory();
        f.Host.Step();
        // Asking for up to 20 rows leaves room for more than four, so a match stored twice would
        // show in the count.
        Assert.Equal(4, f.Platform.Store!.Recent(20).Count);
        f.Press(Key.Escape); // History → Lobby
        Assert.Equal("Lobby", ui().ShowingScreen);
        // Escape on the results or the history goes back to the lobby; only Escape in the lobby
        // itself counts as an exit, so none has been reported.
        Assert.Equal(0, f.Listener.Exits);
    }

    [Fact]
    public void The_menu_music_plays_its_group_on_the_music_bus_and_stops_when_a_match_begins()
    {
        using var f = new TournamentFixture();
        f.Configure();
        var audio = new AudioManager(new NullAudioDevice());
        f.Host.AddSystem(audio);
        audio.AddBus(TournamentFixture.MusicBus);
        audio.AddGroup("bgm_menu", TournamentFixture.MusicBus, new AudioClip("menu", new short[44100]));
        // The setting carries a file extension but the audio group does not: "bgm_menu.mp3" has to
        // find the group "bgm_menu".
        f.Platform.MenuMusic = "bgm_menu.mp3";
        f.Platform.MusicVolume = 0.4f;
        f.Platform.Launch(f.Listener);
        f.Host.Step();
        Assert.True(audio.IsSoundGroupPlaying("bgm_menu"));
        Assert.Equal(0.4f, audio.GetBusVolume(TournamentFixture.MusicBus));

        // A press a quarter along the music slider's track sets the platform's volume, the bus and the store.
        var track = (RectTransform)f.Platform.Interface!.Lobby!.MusicSlider.HandleRect!.Parent!;
        // Corners 0 and 2 lie diagonally opposite, so a quarter of their X difference and the mean
        // of their Y give the point on the track. It is in canvas units and must be converted to
        // picture coordinates, which scripted clicks use.
        var c = track.GetCanvasCorners();
        var canvas = f.Platform.Interface.Canvas!;
        f.Host.Script.Click(f.Host.NextFrame, canvas.CanvasToPicture(new System.Numerics.Vector2(c[0].X + (c[2].X - c[0].X) * 0.25f, (c[0].Y + c[2].Y) / 2)));
        f.Host.Step(2);
        // The press lands by position, so 0.25 is allowed 0.02 either way. The volume was 0.4
        // before, outside that range, so an ignored press fails.
        Assert.InRange(f.Platform.MusicVolume, 0.23f, 0.27f);
        Assert.Equal(f.Platform.MusicVolume, audio.GetBusVolume(TournamentFixture.MusicBus));
        Assert.Equal(f.Platform.MusicVolume, f.Platform.Store!.Volume("music"));
        f.Platform.LaunchMatch(f.Listener, "practice", 1);
        f.Host.Step();
        Assert.False(audio.IsSoundGroupPlaying("bgm_menu"));

        // A group the configuration lacks: silence, no error.
        f.Platform.MenuMusic = "bgm_missing.mp3";
        f.Platform.Interface!.ShowLobby();
        f.Host.Step();
        // Every voice is checked, not only the missing group's, so falling back to the earlier
        // menu music would fail too.
        Assert.DoesNotContain(audio.Voices, v => v.IsPlaying);
    }

    /// <summary>
    /// For a submitted match the start of the verification text picks the word, and "not checked"
    /// becomes "unchecked". With no verification it stays "submitted". In the pending case the
    /// status wins over a verification that is present.
    /// </summary>
    [Theory]
    [InlineData(MatchStatus.Submitted, null, "submitted")]
    [InlineData(MatchStatus.Submitted, "verified: score=10 placements=2", "verified")]
    [InlineData(MatchStatus.Submitted, "mismatch: placement 3 …", "mismatch")]
    [InlineData(MatchStatus.Submitted, "not checked: no executable", "unchecked")]
    [InlineData(MatchStatus.Pending, "verified: score=10 placements=2", "pending")] // not sent yet: that matters more
    [InlineData(MatchStatus.Aborted, null, "aborted")]
    [InlineData(MatchStatus.InProgress, null, "in progress")]
    public void History_shows_one_status_word_a_checked_submission_its_outcome(MatchStatus status, string? verification, string word)
    {
        var row = new MatchRow(1, "practice", TournamentEnvironment.Sandbox, 7, "{}", DateTime.UtcNow, null, status, 10, 30, 1, null, "r", verification);
        Assert.Equal(word, HistoryScreen.StatusWord(row));
    }
}
