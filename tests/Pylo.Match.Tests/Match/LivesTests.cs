/*
 * Checks what a fall costs in one-life and two-life matches: the tests place or miss blocks in a
 * hosted match, then read the screen, the match data and the tower. A test begins a match, waits
 * for play before it drops anything, and steps the host past the delay it is about. The restart
 * falls due between 1.0 and 1.15 seconds after a miss, and the result follows about two seconds
 * after game over.
 */
namespace Pylo.Tests.Match;

[Collection("Game")]
public class LivesTests : MatchTest
{
    InGame_Life Icon(int i) => Ui.lifeInfo.life[i];

    /// <summary>
    /// Mode 0 shows no icon at all, yet its hidden icons must still be full ones.
    /// </summary>
    [Theory]
    [InlineData(Pylo_Enum.ePlayMode.Life1, 1)]
    [InlineData(Pylo_Enum.ePlayMode.Life2, 2)]
    [InlineData((Pylo_Enum.ePlayMode)0, 0)]
    public void One_full_icon_per_life_of_the_mode(Pylo_Enum.ePlayMode mode, int shown)
    {
        BeginMatch(mode);
        for (int i = 0; i < Ui.lifeInfo.life.Length; i++)
        {
            Assert.Equal(i < shown, Icon(i).GameObject.ActiveSelf);
            Assert.True(Icon(i).isActiveImageLife());
        }
    }

    [Fact]
    public void Life1_first_fall_spends_the_icon_and_ends_as_game_over()
    {
        BeginMatch(Pylo_Enum.ePlayMode.Life1);
        UntilPlay();
        Miss();
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
        // Running out of lives sets this flag just as quitting from the pause popup does; time up
        // leaves it false.
        Assert.True(Ui.gameOverFromPause);
        Assert.Equal(0, Data.currentLife);
        Assert.Equal("gameover", NowBgm);
        Assert.True(Shown(Ui.gameOverAni));
        Host.StepSeconds(0.5f);
        Assert.False(Icon(0).isActiveImageLife());
        Host.StepSeconds(1.6f);
        Assert.Equal(eInGameStatus.Result, Ui.GetStatus());
        Assert.True(Tower.isGameOver); // no restart
    }

    [Fact]
    public void Life2_first_fall_restarts_with_the_second_chance_while_the_clock_runs()
    {
        BeginMatch(Pylo_Enum.ePlayMode.Life2);
        UntilPlay();
        Perfect();
        Miss();
        Assert.Equal(1, Data.currentLife);
        Assert.Equal(eInGameStatus.Play, Ui.GetStatus());
        float remain = Data.remainTime;
        Host.StepSeconds(1.0f);
        Assert.Equal(eInGameStatus.Play, Ui.GetStatus());
        Assert.True(Data.remainTime < remain - 0.9f);
        Host.StepSeconds(0.15f);
        Assert.Equal(eInGameStatus.Ready, Ui.GetStatus());
        Assert.Equal(2, Data.currentRound);
        Assert.True(Shown(Ui.secondChanceAni));
        Assert.True(Ui.bestInfoObj.ActiveSelf);
        Assert.Equal(0, Ui.nowStackCount);
        Assert.False(Tower.isGameOver);
        Assert.Equal("CubeStart", Tower.lastCube.Name);
        Assert.False(Icon(0).isActiveImageLife());
        Assert.True(Icon(1).isActiveImageLife());
        Assert.True(Ui.imageTransition.GameObject.ActiveSelf);

        UntilPlay();
        Assert.False(Ui.imageTransition.GameObject.ActiveSelf);
        // The one perfect placement before the fall still counts here, though nowStackCount went
        // back to 0.
        Assert.Equal(1, Data.totalStackCount); // the total runs on over rounds
        Miss();
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
        Assert.Equal("gameover", NowBgm);
    }

    [Fact]
    public void The_restart_runs_on_in_real_time_while_paused()
    {
        BeginMatch(Pylo_Enum.ePlayMode.Life2);
        UntilPlay();
        Miss();
        Ui.OnBtnPause();
        Assert.Equal(0f, Time.TimeScale);
        float remain = Data.remainTime;
        // 1.2 seconds is past the restart's delay, so Ready is reached although the time scale is
        // 0 and the remaining time has not moved.
        Host.StepSeconds(1.2f);
        Assert.Equal(eInGameStatus.Ready, Ui.GetStatus());
        Assert.Equal("CubeStart", Tower.lastCube.Name);
        Assert.Equal(remain, Data.remainTime);
        Assert.True(Ui.popupPause.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_restart_due_after_the_match_ended_does_nothing(bool quit)
    {
        BeginMatch(Pylo_Enum.ePlayMode.Life2);
        UntilPlay();
        // The placed block takes over as lastCube, so the name check at the end can tell the old
        // tower from a rebuilt one.
        Perfect();
        Miss();
        if (quit) { Ui.OnBtnPause(); Ui.popupPause.OnBtnQuit(); }
        else { Tower.Rules.RemainTime = 0.01f; Host.Step(2); }
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
        Assert.Equal(!quit, !Ui.gameOverFromPause);
        // Long enough for the pending restart to have come due, but short of the two seconds after
        // which the result would replace GameOver.
        Host.StepSeconds(1.5f);
        Assert.Equal(eInGameStatus.GameOver, Ui.GetStatus());
        Assert.True(Tower.isGameOver);
        Assert.NotEqual("CubeStart", Tower.lastCube.Name); // not rebuilt
    }
}
