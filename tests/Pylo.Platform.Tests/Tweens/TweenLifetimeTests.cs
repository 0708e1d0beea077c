/*
 * Checks when tweens end and what they leave behind: kills, completion, zero length, destroyed
 * targets, throwing setters and ownership by a host. Tests create a HeadlessHost, start tweens
 * through transform extensions or the static Tweens methods, and step frames. They then compare
 * target values, callback logs and the active or playing state. Where no frame length is given, a
 * step is 1/60 s. The static Tweens methods act on the current host, so a host has to exist before
 * a tween is made.
 */
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Tweens;

namespace Pylo.Platform.Tests.Tweens;

using Tweens = Pylo.Platform.Tweens.Tweens;

public class TweenLifetimeTests
{
    /// <summary>
    /// The default X of -2 pairs with moves to 2, giving a 4 unit path centred on zero.
    /// </summary>
    static Transform Block(float x = -2f)
    {
        var tr = new GameObject("block").Transform;
        tr.Position = new Vector3(x, 0.15f, 0f);
        return tr;
    }

    [Fact]
    public void Killing_an_endless_yoyo_leaves_the_target_where_it_stands_and_runs_OnKill_inside_the_call()
    {
        using var host = new HeadlessHost();
        var tr = Block();
        float? xInOnKill = null;
        bool completed = false;
        var slide = tr.DOMoveX(2f, 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo)
            .OnKill(() => xInOnKill = tr.Position.X).OnComplete(() => completed = true);
        host.Step(151); // 2.5 s in: on the way back
        float before = tr.Position.X;
        // Guards the test itself: the block must be strictly between the ends, or staying put
        // could not be told from jumping to an end. At about 2.52 s the way back has X near 1.47.
        Assert.InRange(before, -1.99f, 1.99f);

        slide.Kill();

        // xInOnKill is set by now without another step, so the callback ran inside Kill, with the
        // target still in place.
        Assert.Equal(before, xInOnKill);
        Assert.Equal(before, tr.Position.X);
        Assert.False(completed);
        Assert.False(slide.IsActive());
        Assert.False(Tweens.IsTweening(tr));
        host.Step(30);
        Assert.Equal(before, tr.Position.X);
        slide.Kill(); // a second kill does nothing
        slide.Play();
        host.Step();
        Assert.Equal(before, tr.Position.X);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_then_runs_OnComplete_then_OnKill()
    {
        using var host = new HeadlessHost();
        var tr = Block();
        var log = new List<string>();
        var slide = tr.DOMoveX(2f, 2f).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => log.Add($"complete {tr.Position.X}")).OnKill(() => log.Add("kill"));
        host.Step(150);
        slide.Kill(complete: true);
        // An endless yoyo has no last loop, so completing goes to the tween's end value, 2,
        // although it was on its way back. The logged position shows the value is applied before
        // OnComplete runs.
        Assert.Equal(new[] { "complete 2", "kill" }, log);
        Assert.Equal(2f, tr.Position.X);
    }

    [Fact]
    public void Kill_by_target_or_id_counts_and_spares_the_others()
    {
        using var host = new HeadlessHost();
        var a = Block();
        var b = Block();
        a.DOMoveX(2f, 1f);
        a.DOScale(2f, 1f);
        var other = b.DOMoveX(2f, 1f).SetId("camera");
        var mat = new Pylo.Platform.Rendering.Material();
        mat.DOColor(Color.Red, "_Color2", 5f);
        Assert.True(Tweens.IsTweening(mat));
        // Two tweens on a, one on b and one on the material. Kill returns how many it ended, so
        // the calls below account for all four.
        Assert.Equal(4, Tweens.TotalPlaying());

        Assert.Equal(2, Tweens.Kill(a));
        Assert.Equal(1, Tweens.Kill(mat));
        Assert.Equal(0, Tweens.Kill(mat));
        Assert.True(other.IsPlaying());
        Assert.Equal(1, Tweens.Kill("camera", complete: true));
        Assert.Equal(2f, b.Position.X);
        Assert.Equal(0, Tweens.TotalPlaying());
    }

    [Fact]
    public void Zero_length_tween_applies_its_end_at_once_and_completes_at_the_next_update()
    {
        using var host = new HeadlessHost();
        var cam = Block(0f);
        int completes = 0;
        // The value is applied inside DOMoveY, before OnComplete is attached. Completing only at
        // the next update gives the chained callback its chance to run.
        var t = cam.DOMoveY(5f, 0f).OnComplete(() => completes++);
        Assert.Equal(5f, cam.Position.Y);
        host.Step();
        Assert.Equal(1, completes);
        Assert.True(t.IsComplete());
        Assert.False(t.IsActive());

        // Endless loops of no length cannot spin: it completes like a single loop.
        var endless = cam.DOMoveY(6f, 0f).SetLoops(-1, LoopType.Yoyo);
        host.Step();
        Assert.True(endless.IsComplete());

        // Inside a sequence it waits for its turn instead.
        var s = Tweens.Sequence().AppendInterval(0.5f).Append(cam.DOMoveY(9f, 0f));
        Assert.Equal(6f, cam.Position.Y);
        // 0.4 s is still inside the 0.5 s interval. The next 0.2 s passes its end, which applies
        // the move and finishes the sequence together.
        host.StepSeconds(0.4f);
        Assert.Equal(6f, cam.Position.Y);
        host.StepSeconds(0.2f);
        Assert.Equal(9f, cam.Position.Y);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void At_time_scale_zero_scaled_tweens_hold_while_real_time_ones_and_delayed_calls_run()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var scaled = Block(0f);
        var real = Block(0f);
        scaled.DOMoveX(1f, 1f).SetEase(Ease.Linear);
        real.DOMoveX(1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        var calls = new List<string>();
        // With no flag given, a delayed call ignores the time scale, so this one runs while the
        // clock is stopped.
        var realCall = Tweens.DelayedCall(0.5f, () => calls.Add("real"));
        Tweens.DelayedCall(0.5f, () => calls.Add("scaled"), ignoreTimeScale: false);

        host.Clock.TimeScale = 0f;
        host.Step(2);
        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(0.5f, real.Position.X, 5);
        Assert.Equal(new[] { "real" }, calls);
        Assert.False(realCall.IsActive());

        host.Clock.TimeScale = 2f;
        host.Step();
        // One frame at scale 2 gives scaled time 0.25 * 2 = 0.5 s, enough to bring the move to 0.5
        // and fire the scaled call. The real-time tween gains only 0.25 s, from 0.5 to 0.75.
        Assert.Equal(0.5f, scaled.Position.X, 5);
        Assert.Equal(0.75f, real.Position.X, 5);
        Assert.Equal(new[] { "real", "scaled" }, calls);
    }

    [Fact]
    public void Killing_a_delayed_call_cancels_it()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        int calls = 0;
        var call = Tweens.DelayedCall(0.5f, () => calls++);
        host.Step();
        call.Kill();
        // Five frames in all reach 1.25 s, well past the 0.5 s at which the call was due.
        host.Step(4);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_is_killed_safely()
    {
        using var host = new HeadlessHost();
        var tr = Block();
        bool killed = false;
        var t = tr.DOMoveX(2f, 1f).OnKill(() => killed = true);
        // The scale and the interval make 2 s. The destroyed child must not cut the timeline short
        // or stall it: about 123 frames, 2.05 s, bring the sequence to its end.
        var seq = Tweens.Sequence().Append(tr.DOScale(2f, 1f)).AppendInterval(1f);
        host.Step();
        EngineObject.Destroy(tr.GameObject);
        host.Step(); // destruction happens at the end of this frame
        host.Step();
        Assert.True(killed);
        Assert.False(t.IsActive());
        Assert.False(Tweens.IsTweening(tr));
        host.Step(120); // the sequence skips its destroyed child and finishes
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void A_throwing_setter_kills_its_tween_and_reports_the_error_without_stopping_the_others()
    {
        // With ThrowOnError off, the setter's exception arrives as an error on Log.Written and
        // Step returns normally.
        using var host = new HeadlessHost { ThrowOnError = false };
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Written += OnLog;
        try
        {
            float ok = 0;
            var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
            Tweens.To(() => ok, v => ok = v, 1f, 1f);
            host.Step();
            Assert.False(bad.IsActive());
            Assert.True(ok > 0f);
            Assert.Contains(errors, e => e.Contains("boom"));
        }
        finally { Log.Written -= OnLog; }
    }

    [Fact]
    public void Tweens_belong_to_their_host()
    {
        using var first = new HeadlessHost();
        float a = 0;
        Tweens.To(() => a, v => a = v, 1f, 1f);
        // Creating a second host makes it the current one, so Tweens now counts its tweens. The
        // first host's tween is still playing in that host's own TweenManager.
        using var second = new HeadlessHost();
        Assert.Equal(0, Tweens.TotalPlaying());
        Assert.Equal(1, first.GetSystem<TweenManager>().TotalPlaying());
    }
}
