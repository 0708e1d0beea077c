/*
 * Follows a match through its statuses, from the tutorial or Ready through Start and Play to
 * GameOver and Result, and checks the clock, pausing, saved values and input on the way. The tests
 * share one pattern: set saved values, begin the match, wait for play if needed, act through a
 * handler or scripted input, step the host, then read the screen, data and tower. Scripted input
 * is set for the next frame, so it has no effect until the host steps. Setting the remaining time
 * on the tower's rules brings time up near without playing three minutes.
 */
namespace Pylo.Tests.Match;

[Collection("Game")]
public class MatchFlowTests : MatchTest
{
    [Fact]
    public void Ready_then_start_then_play_with_the_clock_still_until_the_start_ends()
    {
        BeginMatch();
        Assert.Equal(eInGameStatus.Ready, Ui.GetStatus());
        Assert.True(Shown(Ui.readyAni));
        Assert.Equal("3:00", Ui.textTime.Value);
        Assert.False(Ui.btnPause.GameObject.ActiveSelf);
        Until(eInGameStatus.Start);
        Assert.False(Shown(Ui.readyAni));
        Assert.True(Shown(Ui.startAni));
        Assert.Equal(180f, Data.remainTime);
        UntilPlay();
        Assert.True(Ui.btnPause.GameObject.ActiveSelf);
        Assert.False(Ui.imageTransition.GameObject.ActiveSelf);
        Host.StepSeconds(1.5f);
        // 180 less 1.5 seconds is 178.5, with a tenth allowed either way; the text drops the
        // fraction and reads 2:58.
        Assert.InRange(Data.remainTime, 178.4f, 178.6f);
        Assert.Equal("2:58", Ui.textTime.Value);
        Assert.True(Tower.SpawnedCount >= 1);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 179.99 gives 2 minutes and 59 seconds, and 65.5 gives 1
    /// minute and 5, padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(180f, "3:00")]
    [InlineData(179.99f, "2:59")]
    [InlineData(65.5f, "1:05")]
    [InlineData(9.7f, "0:09")]
    [InlineData(0f, "0:00")]
    public void Clock_text_is_whole_minutes_and_two_digit_seconds(float remain, string shown) =>
        Assert.Equal(shown, InGame_Ui.FormatClock(remain));

    [Fact]
    public void Low_time_warns_once_then_time_up_stops_the_tower_and_the_result_follows()
    {
        BeginMatch();
        UntilPlay();
        // 10.1 less the 0.2 seconds stepped leaves about 9.9, which shows as 0:09 with the warning
        // on.
        Tower.Rules.RemainTime = 10.1f;
        Host.StepSeconds(0.2f);
        Assert.True(Ui.isTimeWarning);
        Assert.True(Ui.timeWarningObj.ActiveSelf);
        Assert.Equal("0:09", Ui.textTime.Value);
        Until(eInGameStatus.GameOver, 800);
        Assert.Equal("0:00", Ui.textTime.Value);
        Assert.Equal(0f, Data.remainTime);
        Assert.False(Ui.timeWarningObj.ActiveSelf);
        Assert.True(Tower.isGameOver);
        Assert.False(Ui.gameOverFromPause);
        Assert.Equal("timeover", NowBgm);
        Assert.True(Shown(Ui.timesUpAni));
        Assert.False(Shown(Ui.gameOverAni));
        // Taken at time up and compared again at the result, to show that the stopped tower brings
        // out no further block.
        int spawned = Tower.SpawnedCount;
        // The two waits bracket the result's delay: not yet due at 1.9 seconds, reached by 2.1.
        Host.StepSeconds(1.9f);
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
        Host.StepSeconds(0.2f);
        Assert.Equal(eInGameStatus.Result, Ui.GetStatus());
        Assert.False(Ui.commonObj.ActiveSelf);
        Assert.False(Shown(Ui.timesUpAni));
        Assert.Equal(spawned, Tower.SpawnedCount);
    }

    [Fact]
    public void Time_running_out_during_the_second_chance_ends_the_match_once_as_times_up()
    {
        BeginMatch(Pylo_Enum.ePlayMode.Life2);
        UntilPlay();
        Miss();
        Until(eInGameStatus.Ready, 200);
        Assert.True(Shown(Ui.secondChanceAni));
        // The end of the announcement would normally lead into the next round; an unchanged count
        // later shows that no block of that round came out after time up.
        int spawned = Tower.SpawnedCount;
        Tower.Rules.RemainTime = 0.05f; // the clock runs on through the announcement
        Host.Step(5);
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
        Assert.True(Shown(Ui.timesUpAni));
        Host.StepSeconds(1.8f); // the announcement ends meanwhile, the result is not due yet
        Assert.False(Shown(Ui.secondChanceAni));
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
        Assert.True(Tower.isGameOver);
        Assert.Equal(spawned, Tower.SpawnedCount);
        int results = 0;
        // Counts each change into Result by comparing the status before and after every step, so a
        // second entry after leaving it would be noticed, which a single look at the end would
        // miss.
        for (int i = 0; i < 240; i++) { var before = Ui.GetStatus(); Host.Step(); if (before != eInGameStatus.Result && Ui.GetStatus() == eInGameStatus.Result) results++; }
        Assert.Equal(1, results);
    }

    [Fact]
    public void Pause_button_back_key_and_focus_pause_only_in_play()
    {
        BeginMatch();
        var back = BF_UiManager.Instance;
        Ui.OnBtnPause();
        back.m_didBack?.Invoke();
        // Focus is back before any frame runs, so in play the pause has to come from the loss
        // itself, not from finding the window unfocused at the next step.
        Host.SetFocus(false); Host.SetFocus(true);
        Host.Step();
        Assert.False(Ui.popupPause.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        UntilPlay();
        Host.SetFocus(false); Host.SetFocus(true);
        Host.Step();
        Assert.True(Ui.popupPause.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Ui.popupPause.OnBtnResumeGame();
        Assert.Equal(1f, Time.TimeScale);

        back.m_didBack!.Invoke();
        Assert.True(Ui.popupPause.GameObject.ActiveSelf);
        // The number of button voices tells whether a press was taken: a press that does nothing
        // must not add a sound.
        int buttons = Audio.VoicesOfGroup("button").Count;
        Ui.OnBtnPause(); // already showing: nothing
        Assert.Equal(buttons, Audio.VoicesOfGroup("button").Count);
    }

    [Fact]
    public void Pause_freezes_the_clock_and_the_tower()
    {
        BeginMatch();
        UntilPlay();
        Host.Step(10);
        Ui.OnBtnPause();
        float remain = Data.remainTime;
        var slide = Tower.go!.Transform.Position;
        Host.StepSeconds(2f);
        // Exact equality is meant: at time scale 0 not even a small fraction may come off the
        // clock, and the block's position must not drift.
        Assert.Equal(remain, Data.remainTime);
        Assert.Equal(slide, Tower.go!.Transform.Position);
        Ui.popupPause.OnBtnResumeGame();
        Host.StepSeconds(0.5f);
        Assert.True(Data.remainTime < remain);
        Assert.NotEqual(slide, Tower.go!.Transform.Position);
    }

    [Fact]
    public void Quit_from_pause_ends_as_game_over_at_normal_speed()
    {
        BeginMatch();
        UntilPlay();
        Ui.OnBtnPause();
        Ui.popupPause.OnBtnQuit();
        // Pausing set the time scale to 0, so quitting has to put it back as well as close the
        // popup and end the match.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Ui.popupPause.GameObject.ActiveSelf);
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
        Assert.True(Ui.gameOverFromPause);
        Assert.Equal(0, Data.currentLife);
        Assert.True(Tower.isGameOver);
        Assert.Equal("gameover", NowBgm);
        Assert.True(Shown(Ui.gameOverAni));
        Host.StepSeconds(2.05f);
        Assert.Equal(eInGameStatus.Result, Ui.GetStatus());
    }

    /// <summary>
    /// Below the cap a new match adds one, as 3 becomes 4. The cap is 2147483646, one under the
    /// largest int, and a count already there stays as it is. The best panel is hidden only when
    /// the raised count is 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(3, 4, true)]
    [InlineData(2147483646, 2147483646, true)]
    public void Play_count_is_raised_to_its_cap_and_shows_the_best_panel_from_the_second_match(int before, int after, bool bestShown)
    {
        // Must be stored before the match begins, since beginning it raises the count.
        BF_PrefsStore.SetInt(Pylo_Constant.KEY_PLAY_COUNT, before);
        BeginMatch();
        Assert.Equal(after, Data.PlayCount);
        Assert.Equal(bestShown, Ui.bestInfoObj.ActiveSelf);
    }

    /// <summary>
    /// The bounds are 0.01 and 1: a step down from 0.01 or up from 1 changes nothing. The text
    /// drops a trailing zero but keeps at least one decimal, so 0.3 and 1.0.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false, 0.01f, "0.01")]
    [InlineData(1f, true, 1f, "1.0")]
    [InlineData(0.24f, true, 0.25f, "0.25")]
    [InlineData(0.31f, false, 0.3f, "0.3")]
    public void Developer_tolerance_steps_by_a_hundredth_within_bounds(float start, bool up, float expected, string shown)
    {
        BeginMatch();
        Tower.perfectStackSensibility = start;
        if (up) Ui.SetUpSensibility(); else Ui.SetDownSensibility();
        // Compared to five decimals, because hundredths have no exact float form and a step may
        // leave a tiny remainder.
        Assert.Equal(expected, Tower.perfectStackSensibility, 5);
        Assert.Equal(shown, Ui.textPerfectSensibility.Value);
    }

    [Fact]
    public void A_controller_plays_A_drops_the_block_Start_pauses_and_resumes_Alt_Enter_drops_nothing()
    {
        BeginMatch();
        UntilPlay();
        Host.Step(2);
        // The drop must land on the tower: a miss would bring out no next block, and the count
        // below would not rise.
        AlignSliding();
        int n = Tower.SpawnedCount;
        Host.Script.Pad(Host.NextFrame, Platform.Input.PadButton.A);
        Host.Step(3);
        Assert.Equal(n + 1, Tower.SpawnedCount);

        Host.Script.At(Host.NextFrame, s => { s.PressKey(Platform.Input.Key.RightAlt); s.PressKey(Platform.Input.Key.Enter); });
        Host.Step(3);
        Assert.Equal(n + 1, Tower.SpawnedCount);

        Host.Script.Pad(Host.NextFrame, Platform.Input.PadButton.Start);
        Host.Step(2);
        Assert.True(Ui.popupPause.GameObject.ActiveSelf);
        Host.Step(60); // past the hold of a popup that just opened
        Host.Script.Pad(Host.NextFrame, Platform.Input.PadButton.Start);
        Host.Step(2);
        Assert.False(Ui.popupPause.GameObject.ActiveSelf);
    }

    [Fact]
    public void Taps_reach_the_tower_only_in_play_and_not_through_the_pause_popup()
    {
        BeginMatch();
        // Centre of the picture: the touch panel (no HUD element there).
        var centre = new Vector2(Host.PictureWidth / 2f, Host.PictureHeight * 0.75f);
        Host.Script.Click(Host.NextFrame, centre);
        Host.Step(3);
        Assert.Equal(0, Tower.SpawnedCount);
        UntilPlay();
        Host.Step(2);
        var first = Tower.go;
        // Proves that no HUD element covers this point, so the click below really tests the path
        // through the touch panel.
        Assert.Equal("TouchPanel", Host.GetSystem<UiSystem>().Raycast(centre)?.GameObject.Name);
        AlignSliding();
        Host.Script.Click(Host.NextFrame, centre);
        Host.Step(3);
        Assert.NotSame(first, Tower.go);
        Assert.True(Tower.SpawnedCount >= 2);

        Ui.OnBtnPause();
        int n = Tower.SpawnedCount;
        // Pressed while paused. The count is read again only after resuming, so a press kept back
        // and applied late would show up too.
        Host.Script.Key(Host.NextFrame, Platform.Input.Key.Space);
        Host.Step(3);
        Ui.popupPause.OnBtnResumeGame();
        Host.Step(3);
        Assert.Equal(n, Tower.SpawnedCount);
        AlignSliding();
        Host.Script.Key(Host.NextFrame, Platform.Input.Key.Space);
        Host.Step(3);
        Assert.Equal(n + 1, Tower.SpawnedCount);
    }

    // The slide runs on the tower's fixed clock: wait until the block is over the tower, so the tap
    // (taking effect at the next fixed step, a block's few hundredths further) lands on it.
    void AlignSliding()
    {
        Assert.True(Host.StepUntil(() =>
        {
            if (Tower.go == null || !Tower.IsSliding) return false;
            var o = Tower.go.Transform.Position - Tower.lastCube.Transform.Position;
            // Blocks slide along X while the spawn count is odd and along Z while it is even, so
            // only that axis is measured. With a count of 1, an X offset of 0.25 is near enough
            // and 0.35 waits on.
            return MathF.Abs(Tower.SpawnedCount % 2 == 1 ? o.X : o.Z) < 0.3f;
        }, 600));
    }

    [Fact]
    public void Space_turns_the_tutorials_pages_and_its_last_press_starts_the_round()
    {
        BeginMatch(tutorialSeen: false);
        Assert.Equal(eInGameStatus.Tutorial, Ui.GetStatus());
        var tutorial = EngineObject.FindObjectOfType<Popup_Tutorial>()!;
        Host.Script.Key(Host.Clock.FrameCount + 1, Pylo.Platform.Input.Key.Space);
        Host.Step(3);
        Assert.Equal(2, tutorial.step);
        Assert.Equal(eInGameStatus.Tutorial, Ui.GetStatus());
        // Enter turns the page as Space does; from step 2 this one press closes the tutorial.
        Host.Script.Key(Host.Clock.FrameCount + 1, Pylo.Platform.Input.Key.Enter);
        Host.Step(3);
        Assert.Equal(eInGameStatus.Ready, Ui.GetStatus());
        // The default passed is true, so false can only be a value that was stored when the
        // tutorial ended.
        Assert.False(BF_PrefsStore.GetBool(Pylo_Constant.KEY_TUTORIAL, true));
    }
}
