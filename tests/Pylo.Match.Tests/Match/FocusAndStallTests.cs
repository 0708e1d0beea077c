using Pylo.Platform.Objects;

namespace Pylo.Tests.Match;

/// <summary>The window losing and regaining the player during a match, and a stalled frame at time up.</summary>
[Collection("Game")]
public class FocusAndStallTests : MatchTest
{
    /// <summary>A picture point over <paramref name="target"/> (found by raycasting a grid).</summary>
    Vector2 PointOver(Component target)
    {
        var ui = Host.GetSystem<UiSystem>();
        for (int y = 5; y < Host.PictureHeight; y += 10)
            for (int x = 5; x < Host.PictureWidth; x += 10)
                for (var t = ui.Raycast(new Vector2(x, y))?.Transform; t != null; t = t.Parent)
                    if (t == target.Transform) return new Vector2(x, y);
        throw new InvalidOperationException($"nothing of {target.GameObject.Name} is under the pointer anywhere");
    }

    [Fact]
    public void Losing_the_window_pauses_and_the_clicks_that_bring_it_back_do_not_give_up()
    {
        BeginMatch();
        UntilPlay();
        Host.Step(10);
        Host.SetFocus(false); // switched away, minimised or hidden
        Host.Step();
        Assert.True(Ui.popupPause.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        float remain = Data.remainTime;
        Host.StepSeconds(2f);
        Assert.Equal(remain, Data.remainTime); // the match does not run on unseen

        var giveUp = PointOver(Ui.popupPause.btnEndGame);
        Host.SetFocus(true);
        Host.Script.Click(Host.NextFrame, giveUp); // the click that brings the window back
        Host.Step(2);
        Host.Script.Click(Host.NextFrame, giveUp); // a second click a moment later
        Host.Step(2);
        Assert.Equal(eInGameStatus.Play, Ui.GetStatus());
        Assert.True(Ui.popupPause.GameObject.ActiveSelf);

        Host.StepSeconds(InGame_PopupPause.SELF_OPEN_HOLD);
        Host.Script.Click(Host.NextFrame, giveUp); // a deliberate press is taken
        Host.Step(3);
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
    }

    [Fact]
    public void A_popup_the_player_opened_takes_presses_at_once()
    {
        BeginMatch();
        UntilPlay();
        Ui.OnBtnPause();
        Host.Step();
        Host.Script.Click(Host.NextFrame, PointOver(Ui.popupPause.btnResumeGame));
        Host.Step(3);
        Assert.False(Ui.popupPause.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Time_up_after_a_three_second_stall_still_holds_the_banner_two_seconds()
    {
        BeginMatch();
        UntilPlay();
        Tower.Rules.RemainTime = 0.05f;
        Host.RunFrame(3f); // a stall (a slow disk, a minimised window)
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
        Host.Step();
        Assert.True(Shown(Ui.timesUpAni), "TIME'S UP shows");
        Host.StepSeconds(1.8f);
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
        Assert.True(Shown(Ui.timesUpAni));
        Host.StepSeconds(0.4f);
        Assert.Equal(eInGameStatus.Result, Ui.GetStatus());
    }
}
