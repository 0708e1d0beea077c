/*
 * Opens the match's pause popup on both of its faces and checks what opening and closing do to the
 * volumes, time scale, music and match status. OnBtnPause shows the in-game face and stops time,
 * while Open(true) shows the title face and leaves time running. Buttons are pressed through
 * OnClick.Invoke, so the handlers wired to them run. Slider values reach the audio buses at once,
 * but the platform and the prefs when the popup closes.
 */
using System.Text.RegularExpressions;
using Pylo.Platform.Tournament;

namespace Pylo.Tests.Match;

[Collection("Game")]
public class PausePopupTests : MatchTest
{
    InGame_PopupPause Popup => Ui.popupPause;

    [Fact]
    public void In_a_match_the_sliders_start_at_the_platform_volumes_apply_at_once_and_save_on_close()
    {
        // Stored values exist (a first load would store and hand 1 to the platform).
        BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, 0.5f);
        BF_PrefsStore.SetFloat(BF_Define.KEY_SETTING_SOUND_EFFECT_VALUE, 0.5f);
        // The platform's 0.4 and 0.7 differ from the stored 0.5, so the slider checks below show
        // which source the popup reads.
        TournamentPlatform.Current.MusicVolume = 0.4f;
        TournamentPlatform.Current.SoundEffectsVolume = 0.7f;
        BeginMatch();
        UntilPlay();
        Ui.OnBtnPause();
        Assert.True(Popup.forInGameObj.ActiveSelf);
        Assert.False(Popup.forTitleObj.ActiveSelf);
        Assert.Equal(0.4f, Popup.bgmBar.Value);
        Assert.Equal(0.7f, Popup.effectBar.Value);

        Popup.bgmBar.Value = 0.2f;
        Popup.effectBar.Value = 0.9f;
        Assert.Equal(0.2f, Audio.GetBusVolume("BusBgm"));
        Assert.Equal(0.9f, Audio.GetBusVolume("BusEffect"));
        // The effect slider sets the voice bus too, so its 0.9 must reach both.
        Assert.Equal(0.9f, Audio.GetBusVolume("BusVoice"));
        Assert.Equal(0.4f, TournamentPlatform.Current.MusicVolume); // not saved yet

        Popup.btnCloseForInGame.OnClick.Invoke();
        Assert.False(Popup.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.2f, TournamentPlatform.Current.MusicVolume);
        Assert.Equal(0.9f, TournamentPlatform.Current.SoundEffectsVolume);
        Assert.Equal(0.2f, BF_PrefsStore.GetFloat(BF_Define.KEY_SETTING_SOUND_BGM_VALUE, -1f));
    }

    [Fact]
    public void Every_close_path_resumes_and_the_quit_button_ends_the_match()
    {
        BeginMatch();
        UntilPlay();
        // The second pass pauses again after a close, so it also shows that closing leaves the
        // popup ready to reopen.
        foreach (var close in new[] { Popup.btnResumeGame, Popup.btnCloseForInGame })
        {
            Ui.OnBtnPause();
            Assert.Equal(0f, Time.TimeScale);
            close.OnClick.Invoke();
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(Popup.GameObject.ActiveSelf);
            Assert.Equal("bgm_ingame", NowBgm);
        }
        Ui.OnBtnPause();
        // Quitting starts from a time scale of 0 and must put it back to 1 as well as end the
        // match.
        Popup.btnEndGame.OnClick.Invoke();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
    }

    [Fact]
    public void The_title_face_shows_options_and_the_version_and_leaves_the_time_scale_alone()
    {
        BeginMatch();
        Popup.Open(true);
        Assert.True(Popup.forTitleObj.ActiveSelf);
        Assert.False(Popup.forInGameObj.ActiveSelf);
        // Only the open face's heading shows: "Options" here, never "Paused".
        var headings = Popup.GetComponentsInChildren<Text>().Where(t => t.GameObject.Name == "Text_Title" && t.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "Options" }, headings.Select(t => t.Value));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Matches(new Regex(@"^Ver\. \d+\.\d+\.\d+$"), Popup.textVersion.Value);
        Popup.btnClose.OnClick.Invoke();
        Assert.False(Popup.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
