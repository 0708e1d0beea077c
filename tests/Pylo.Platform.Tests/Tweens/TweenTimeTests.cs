/*
 * Checks the value, loop count and callbacks of a tween at exact moments, for looping, delay,
 * relative and from modes, and playback control. Tests step a HeadlessHost by frames of 0.25 s, or
 * 0.5 s in one case, and compare the transform with a value worked out by hand. Elapsed and
 * Duration leave the start delay out, while the host's clock runs through it.
 */
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Tweens;

namespace Pylo.Platform.Tests.Tweens;

using Tweens = Pylo.Platform.Tweens.Tweens;

/// <summary>Values at chosen moments: frames of 0.25 s keep every position exact.</summary>
public class TweenTimeTests
{
    /// <summary>
    /// The move goes from 0 to 2 in 1 s per loop. Yoyo at 2.25 s is a quarter into the third leg,
    /// so X is 0.5. OutQuad at 0.75 s gives 2 * (1 - 0.25 * 0.25) = 1.875. Incremental adds 2 for
    /// each finished loop, so 2.5 s gives 4 + 1 = 5. A moment exactly on a boundary counts that
    /// loop as done.
    /// </summary>
    [Theory]
    // Yoyo: each leg is a loop, there and back forever.
    [InlineData(LoopType.Yoyo, Ease.Linear, 0.5f, 1f, 0)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 1.0f, 2f, 1)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 1.5f, 1f, 1)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 2.0f, 0f, 2)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 2.25f, 0.5f, 2)]
    [InlineData(LoopType.Yoyo, Ease.Linear, 7.5f, 1f, 7)]
    // The way back mirrors the way out in time: 0.25 s before the turn = 0.25 s after it.
    [InlineData(LoopType.Yoyo, Ease.OutQuad, 0.75f, 1.875f, 0)]
    [InlineData(LoopType.Yoyo, Ease.OutQuad, 1.25f, 1.875f, 1)]
    [InlineData(LoopType.Restart, Ease.Linear, 1.5f, 1f, 1)]
    [InlineData(LoopType.Restart, Ease.Linear, 2.25f, 0.5f, 2)]
    [InlineData(LoopType.Incremental, Ease.Linear, 1.5f, 3f, 1)]
    [InlineData(LoopType.Incremental, Ease.Linear, 2.5f, 5f, 2)]
    public void Endless_loops_at_chosen_moments(LoopType type, Ease ease, float seconds, float x, int loopsDone)
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var tr = new GameObject("b").Transform;
        var t = tr.DOMoveX(2f, 1f).SetEase(ease).SetLoops(-1, type);
        host.StepSeconds(seconds);
        Assert.Equal(x, tr.Position.X, 4);
        Assert.Equal(loopsDone, t.CompletedLoops());
        Assert.Equal(seconds, t.Elapsed(), 4);
        Assert.True(t.IsPlaying());

        // Seeking gives the same value as playing there.
        t.Goto(seconds + 10f);
        host.StepSeconds(10f);
        var expected = tr.Position.X;
        t.Goto(seconds);
        Assert.Equal(x, tr.Position.X, 4);
        Assert.False(t.IsPlaying());
        t.Goto(seconds + 10f, andPlay: true);
        Assert.Equal(expected, tr.Position.X, 4);
        Assert.True(t.IsPlaying());
    }

    [Fact]
    public void Finite_yoyo_ends_at_the_start_after_its_legs_and_kills_itself()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var tr = new GameObject("b").Transform;
        var log = new List<string>();
        var t = tr.DOScaleX(3f, 0.5f).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        host.Step(2);
        Assert.Equal(3f, tr.LocalScale.X, 5);
        Assert.Equal(new[] { "step" }, log);
        host.Step(2);
        Assert.Equal(1f, tr.LocalScale.X, 5);
        // The last leg reports its own step before the completion, and the kill comes last.
        Assert.Equal(new[] { "step", "step", "complete", "kill" }, log);
        Assert.False(t.IsActive());
        host.Step(4);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Delay_holds_the_start_then_the_start_value_is_read_when_it_ends()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var tr = new GameObject("b").Transform;
        bool startedFlag = false;
        var t = tr.DOMoveX(4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => startedFlag = true);
        host.Step();
        // Reading the start value when the tween was made would give a path from 0 to 4, and the
        // value 0.5 s after the delay would be 2 instead of 3.
        tr.Position = new Vector3(2f, 0, 0); // moved during the delay: the tween starts from here
        host.Step();
        Assert.True(startedFlag);
        Assert.Equal(2f, tr.Position.X, 5);
        host.Step(2);
        Assert.Equal(3f, tr.Position.X, 5);
        // Four frames have passed, 1 s on the clock, but the 0.5 s delay is not part of the
        // elapsed time.
        Assert.Equal(0.5f, t.Elapsed(), 5);
        Assert.Equal(1f, t.Duration(), 5);
        Assert.Equal(float.PositiveInfinity, tr.DOMoveY(1f, 1f).SetLoops(-1).Duration());
    }

    [Fact]
    public void Relative_and_from_work_out_start_and_end_from_the_current_value()
    {
        using var host = new HeadlessHost(frameDelta: 0.5f);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.Position = new Vector3(1, 0, 0);
        b.Position = new Vector3(1, 0, 0);
        // Relative adds 2 to the current 1, so this runs from 1 to 3. The from-tween below swaps
        // its ends and runs from 5 to the current 1.
        a.DOMoveX(2f, 1f).SetRelative().SetEase(Ease.Linear);
        b.DOMoveX(5f, 1f).From().SetEase(Ease.Linear);
        Assert.Equal(5f, b.Position.X); // a from-tween shows its from value at once
        host.Step();
        Assert.Equal(2f, a.Position.X, 5);
        Assert.Equal(3f, b.Position.X, 5);
        host.Step();
        Assert.Equal(3f, a.Position.X, 5);
        Assert.Equal(1f, b.Position.X, 5);
    }

    [Fact]
    public void Backwards_pause_rewind_and_restart()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var tr = new GameObject("b").Transform;
        var log = new List<string>();
        var t = tr.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetAutoKill(false).SetDelay(0.5f)
            .OnRewind(() => log.Add("rewind")).OnComplete(() => log.Add("complete"));
        // Delay and duration together: 0.5 s + 1 s.
        host.StepSeconds(1.5f);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive()); // auto-kill off
        t.Play();                   // nothing left to play forwards
        Assert.False(t.IsPlaying());

        t.PlayBackwards();
        host.Step(2);
        Assert.Equal(0.5f, tr.Position.X, 5);
        Assert.False(t.IsComplete());
        t.Pause();
        host.Step(2);
        Assert.Equal(0.5f, tr.Position.X, 5);
        // Play resumes in the direction set before the pause, so this goes on backwards to 0.
        // Arriving there stops the tween and raises OnRewind.
        t.Play();
        host.Step(2);
        Assert.Equal(0f, tr.Position.X, 5);
        Assert.False(t.IsPlaying());
        Assert.Equal(new[] { "complete", "rewind" }, log);

        t.Restart(); // the delay runs again
        host.Step(2);
        Assert.Equal(0f, tr.Position.X, 5);
        host.Step(2);
        Assert.Equal(0.5f, tr.Position.X, 5);
        t.Rewind();
        Assert.Equal(0f, tr.Position.X, 5);
        Assert.False(t.IsPlaying());
        // Skipping the delay makes the very first frame count: 0.25 s of 1 s. With the delay, X
        // would still be 0 here.
        t.Restart(includeDelay: false);
        host.Step();
        Assert.Equal(0.25f, tr.Position.X, 5);
    }
}
