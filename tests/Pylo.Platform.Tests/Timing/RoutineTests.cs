/*
 * Checks the life of routines, named calls and fixed steps as a HeadlessHost is stepped frame by
 * frame. Mark is the common probe: it logs on entry, yields the wait under test and logs again on
 * resuming, so the log shows how far a routine got. A routine runs to its first yield inside
 * StartRoutine and goes on during later frames. The expected counts follow from the frame length
 * given to each host.
 */
using System.Collections;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Timing;

namespace Pylo.Platform.Tests.Timing;

public class RoutineTests
{
    sealed class Host : Component
    {
        public int Called;
        void Ping() => Called++;
    }

    /// <summary>
    /// The wait may be null, which means the next frame, or a Wait instruction; the routine test
    /// below also yields a whole Mark as a nested routine.
    /// </summary>
    static IEnumerator Mark(List<string> log, string name, object? wait)
    {
        log.Add(name + ":begin");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void Scaled_waits_hold_at_time_scale_zero_while_real_waits_run()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var c = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        c.StartRoutine(Mark(log, "scaled", Wait.Seconds(0.5f)));
        c.StartRoutine(Mark(log, "real", Wait.RealSeconds(0.5f)));
        Assert.Equal(new[] { "scaled:begin", "real:begin" }, log); // first step runs at once
        host.Clock.TimeScale = 0f;
        // Ten frames are 1 s of real time, twice the real wait, while scaled time does not move at
        // all.
        host.Step(10);
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("scaled:end", log);
        host.Clock.TimeScale = 1f;
        // 5 frames of 0.1 s just make up the 0.5 s scaled wait, so the frames spent at scale zero
        // must neither count towards it nor lengthen it.
        host.Step(5);
        Assert.Contains("scaled:end", log);
    }

    [Fact]
    public void Routines_stop_with_deactivation_and_on_request()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        var a = c.StartRoutine(Mark(log, "a", null));
        var b = c.StartRoutine(Mark(log, "b", Wait.Until(() => false)));
        c.StopRoutine(b);
        // Routine a would have resumed on the next frame; deactivating its object first ends it,
        // so "a:end" is not logged.
        c.GameObject.SetActive(false);
        host.Step(3);
        Assert.False(a.IsRunning);
        Assert.DoesNotContain("a:end", log);
        Assert.DoesNotContain("b:end", log);
    }

    [Fact]
    public void Null_yield_resumes_next_frame_and_nested_routines_complete()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            yield return Mark(log, "inner", null);
            log.Add("outer:end");
        }
        var r = c.StartRoutine(Outer());
        Assert.Equal(new[] { "inner:begin" }, log);
        // A single frame ends the inner routine and carries the outer one to its end: returning
        // from a nested routine costs no extra frame.
        host.Step();
        Assert.Equal(new[] { "inner:begin", "inner:end", "outer:end" }, log);
        Assert.True(r.IsCompleted);
    }

    [Fact]
    public void Delayed_call_by_name_runs_once_and_can_be_cancelled()
    {
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var c = new GameObject("h").AddComponent<Host>();
        // Due between frames: after two the time is 0.2 s, after three 0.3 s, so the call lands in
        // the third.
        c.Invoke("Ping", 0.25f);
        Assert.True(c.IsInvoking("Ping"));
        host.Step(2);
        Assert.Equal(0, c.Called);
        host.Step(1);
        Assert.Equal(1, c.Called);
        c.Invoke("Ping", 0.1f);
        c.CancelInvoke("Ping");
        // 0.5 s is well past the cancelled 0.1 s delay, and also shows that the first call does
        // not repeat.
        host.Step(5);
        Assert.Equal(1, c.Called);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_with_bounded_catch_up()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        int steps = 0;
        var counter = new GameObject("f").AddComponent<FixedCounter>();
        counter.OnStep = () => steps++;
        host.Step(4); // 0.2 s
        // 0.2 s in 10 steps makes a fixed step of 0.02 s.
        Assert.Equal(10, steps);
        host.Clock.TimeScale = 0;
        host.Step(4);
        Assert.Equal(10, steps);
        host.Clock.TimeScale = 1;
        host.RunFrame(5f); // a stall: at most MaximumDeltaTime worth of steps
        // At 0.02 s a step, 5 s would take 250 steps; the limit lets through 5 more, or 0.1 s.
        Assert.Equal(15, steps);
    }

    sealed class FixedCounter : Component
    {
        public Action? OnStep;
        /// <summary>
        /// Null is allowed because the component exists before the test assigns its counter.
        /// </summary>
        protected internal override void FixedUpdate() => OnStep?.Invoke();
    }
}
