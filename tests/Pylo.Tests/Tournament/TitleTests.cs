/*
 * Drives the title screen through its buttons and scripted keys, and checks its stored settings,
 * its popups and its way into the lobby and back. Both classes load the Entry scene and wait for
 * the title before acting. Scripted keys are booked for a coming frame, so the host must be
 * stepped before their effect can be checked. Shared instances such as the data manager and the
 * popup manager are read directly to see what a press did.
 */
using Pylo.Blueprints;
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Tournament;

[Collection("Game")]
public class TitleTests : GameTest
{
    AudioManager Audio => Host.GetSystem<AudioManager>();

    /// <summary>
    /// Preferences the title is to apply must be stored before this call, since it returns only
    /// once the title is up. The wait ends with a failure after 300 frames; three more frames then
    /// run before the caller touches the screen.
    /// </summary>
    Title_Ui Launch()
    {
        GameBlueprints.RegisterAll();
        Scenes.Load("Entry");
        Assert.True(Host.StepUntil(() => BF_UiManager.HasInstance && BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) != null, 300));
        Host.Step(3);
        return (Title_Ui)BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui)!;
    }

    [Fact]
    public void The_title_applies_the_stored_volumes_plays_its_music_and_start_hands_over_once()
    {
        BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, 0.3f);
        BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, 0.6f);
        var title = Launch();
        Assert.Equal("bgm_title", BF_Sound.Instance.NowBgm);
        Assert.Equal(0.3f, Audio.GetBusVolume("BusBgm"));
        // The effect volume is checked on the voice bus, and differs from the music's 0.3 so that
        // swapped settings would show.
        Assert.Equal(0.6f, Audio.GetBusVolume("BusVoice"));
        Assert.False(title.skillzBlind.ActiveSelf);
        Assert.False(title.cheatObj.ActiveSelf);

        // Set to the other mode first, so that Life1 below can only come from pressing start.
        BF_DataManager.Instance.gameMode = Pylo_Enum.ePlayMode.Life2;
        title.btnStart.OnClick.Invoke();
        title.btnStart.OnClick.Invoke(); // a double click
        Assert.Equal(Pylo_Enum.ePlayMode.Life1, BF_DataManager.Instance.gameMode);
        Assert.True(title.skillzBlind.ActiveSelf);
        Assert.Equal(SkillzGameController.MenuMusicFile, TournamentPlatform.Current.MenuMusic);
        // One voice in the button group for two clicks: the second made no sound of its own.
        Assert.Equal(1, Audio.Voices.Count(v => v.Group.Name == "button"));
    }

    [Fact]
    public void Enter_presses_play_only_while_nothing_covers_the_title()
    {
        var title = Launch();
        // Books the key for the next frame and runs two, so the press and one frame after it are
        // done on return.
        void Enter()
        {
            Host.Script.Key(Host.Clock.FrameCount + 1, Pylo.Platform.Input.Key.Enter);
            Host.Step(2);
        }
        title.btnOption.OnClick.Invoke();
        Enter();
        Assert.False(title.skillzBlind.ActiveSelf);
        Assert.False(title.popupPause.GameObject.ActiveSelf); // Enter closed the options

        int oks = 0;
        // The callback counts presses of OK. A count of 1 with the blind still off shows that one
        // key press reached the popup and did not also start the game.
        BF_PopupManager.Instance.Open(ePopupType.ButtonType2, "notice", "", () => oks++, true);
        Enter(); // the popup's own OK, and nothing under it
        Assert.Equal(1, oks);
        Assert.False(title.skillzBlind.ActiveSelf);
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
        Host.Step(2);

        // With the options and the popup gone, the same key now starts the game, which shows that
        // the earlier presses were held off by what covered the title.
        Enter();
        Assert.True(title.skillzBlind.ActiveSelf);
        Assert.Equal(SkillzGameController.MenuMusicFile, TournamentPlatform.Current.MenuMusic);
    }

    [Fact]
    public void Options_open_the_title_face_without_touching_the_time_scale()
    {
        var title = Launch();
        title.btnOption.OnClick.Invoke();
        var popup = title.popupPause;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(popup.forTitleObj.ActiveSelf);
        Assert.Equal($"Ver. {CorvelGames.AppIdentity.Version}", popup.textVersion.Value);
        // Checked with the popup open and again after closing, so neither step may leave the clock
        // slowed or stopped.
        Assert.Equal(1f, Time.TimeScale);
        popup.btnClose.OnClick.Invoke();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Developer_buttons_forget_the_tutorial_and_wipe_everything()
    {
        var title = Launch();
        BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
        BF_PrefsStore.SetInt(Pylo_Constant.KEY_PLAY_COUNT, 4);
        title.OnClick_RemoveTutorial();
        // The stored value was false, so true here means it no longer stands: a forgotten key
        // gives the default passed in.
        Assert.True(BF_PrefsStore.GetBool(Pylo_Constant.KEY_TUTORIAL, true));
        // The play count of 4 must outlive the first button and fall to 0 only with the second.
        Assert.Equal(4, BF_DataManager.Instance.PlayCount);
        title.OnClick_RemoveAll();
        Assert.Equal(0, BF_DataManager.Instance.PlayCount);

        // Switched on before F2 is pressed; the cheat panel is expected only after the key.
        DeveloperTools.Enabled = true;
        Host.Script.Key(Host.Clock.FrameCount + 1, Pylo.Platform.Input.Key.F2);
        Host.Step(2);
        Assert.True(title.cheatObj.ActiveSelf);
        title.OnClick_Mode(2);
        Assert.Equal(Pylo_Enum.ePlayMode.Life2, BF_DataManager.Instance.gameMode);
    }
}

/// <summary>
/// Follows the title out to the lobby and to a match, and checks that it returns whole each time.
/// </summary>
[Collection("Game")]
public class TitleLoopTests : GameTest
{
    void Escape()
    {
        Host.Script.Key(Host.Clock.FrameCount + 1, Pylo.Platform.Input.Key.Escape);
        Host.Step(2);
    }

    bool Playing(string group) => Host.GetSystem<AudioManager>().IsSoundGroupPlaying(group);

    /// <summary>
    /// Null while no UI manager exists yet or the title is not active, so it can be polled during
    /// scene loads.
    /// </summary>
    Title_Ui? TitleShown => BF_UiManager.HasInstance ? BF_UiManager.Instance.ActiveUI(BF_Enum.eGameUi.Title_Ui) as Title_Ui : null;

    [Fact]
    public void Leaving_the_lobby_before_and_after_a_match_brings_back_the_title_its_music_and_its_view()
    {
        GameBlueprints.RegisterAll();
        Scenes.Load("Entry");
        Assert.True(Host.StepUntil(() => TitleShown != null, 300));
        Host.Step(3);
        TitleShown!.btnStart.OnClick.Invoke();
        Assert.True(TournamentPlatform.Current.IsInterfaceShowing);
        Assert.False(Playing("bgm_title"));

        // Escape belongs to the lobby: it leaves it, and opens no exit popup over the title.
        Escape();
        Assert.False(TournamentPlatform.Current.IsInterfaceShowing);
        // The title may be active before it is ready again, so the wait also asks for the blind to
        // be off and the music to play.
        Assert.True(Host.StepUntil(() => TitleShown is { } t && !t.skillzBlind.ActiveSelf && Playing("bgm_title"), 300));
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());

        // A match in between moves the cameras; the title still looks at its tower.
        TournamentPlatform.Current.LaunchMatch(SkillzGameController.Instance, null, 5);
        Assert.True(Host.StepUntil(() => HeadlessMatch.Screen != null, 300));
        // Gives the match 120 frames to move the cameras before it is left.
        Host.Step(120);
        SkillzGameController.Instance.OnSkillzWillExit();
        Assert.True(Host.StepUntil(() => TitleShown != null && Playing("bgm_title"), 300));
        // Looked up only after the return, so the rig checked is the one the title now uses.
        var rig = GameObject.Find("BF_Camera")!.GetComponent<CameraManager>()!;
        Assert.True(rig.MainCamera.GameObject.ActiveInHierarchy);
        Assert.Equal(CameraRig.MainCameraPosition, rig.MainCamera.Transform.Position);
        Assert.NotNull(GameObject.Find("TitleTower"));
    }
}
