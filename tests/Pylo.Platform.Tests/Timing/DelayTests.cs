/*
 * Checks when delayed work fires, and how the clock's scaled, unscaled and fixed times bear on it.
 * Target is the component that delays act on: it logs calls made by name and can run one action
 * inside a fixed step. The tests queue work through routines, Invoke and the Scheduler, step a
 * HeadlessHost by known frame lengths, then compare the order or frame in which the work ran.
 * Steps and delays are chosen together, so changing a frame length means reworking the expected
 * numbers.
 */
using System.Collections;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Timing;

namespace Pylo.Platform.Tests.Timing;

/// <summary>Delayed work (routines, delayed calls by name, the scheduler) and the clock they share.</summary>
public class DelayTests
{
    sealed class Target : Component
    {
        public readonly List<string> Log = new();
        public Action? OnFixed;
        void Ping() => Log.Add("invoke");
        void Pong() => Log.Add("invoke2");
        /// <summary>
        /// Cleared before the call so the action runs in one fixed step even when a stalled frame
        /// makes several. A null OnFixed also tells the test that the step took place.
        /// </summary>
        protected internal override void FixedUpdate() { var a = OnFixed; OnFixed = null; a?.Invoke(); }
    }

    static IEnumerator After(List<string> log, string name, WaitInstruction wait)
    {
        yield return wait;
        log.Add(name);
    }

    [Fact]
    public void A_stalled_frame_advances_scaled_time_as_far_as_the_fixed_steps_and_no_further()
    {
        using var host = new HeadlessHost();
        host.Step();
        double before = host.Clock.FrameTimeAsDouble;
        // Three seconds pass at once: unscaled time reports all of them, while scaled time moves
        // by MaximumDeltaTime, the same limit the fixed steps keep to.
        host.RunFrame(3f);
        Assert.Equal(host.Clock.MaximumDeltaTime, host.Clock.FrameTimeAsDouble - before, 5);
        Assert.Equal(host.Clock.MaximumDeltaTime, host.Clock.DeltaTime, 5);
        Assert.Equal(3f, host.Clock.UnscaledDeltaTime, 5);
        // Fixed time trails frame time by less than one step.
        Assert.InRange(host.Clock.FrameTimeAsDouble - host.Clock.FixedTime, -1e-6, host.Clock.FixedDeltaTime);
    }

    [Fact]
    public void A_delay_made_in_a_fixed_step_after_a_stall_waits_its_full_length()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Target>();
        host.Step(10);
        // All three kinds of delay are made inside the fixed step, in the middle of the stalled
        // frame, and must be counted from the scaled time there and not lose length to the stall.
        t.OnFixed = () =>
        {
            t.Invoke("Ping", 1f);
            host.Scheduler.After(1f, scaled: true, () => t.Log.Add("scheduled"));
            t.StartRoutine(After(t.Log, "routine", Wait.Seconds(1f)));
        };
        host.RunFrame(3f); // a stall: the fixed step that makes the delays runs in this frame
        Assert.Null(t.OnFixed);
        int frames = 0;
        // The limit of 200 frames turns a delay that does not fire into a failed assertion instead
        // of an endless loop.
        while (t.Log.Count < 3 && frames < 200) { host.Step(); frames++; }
        // One second of frames after the stalled one (before the fix: the next frame).
        Assert.InRange(frames, 59, 61);
        Assert.Equal(new[] { "routine", "invoke", "scheduled" }, t.Log);
    }

    [Fact]
    public void Within_a_frame_routines_run_before_delayed_calls_and_those_before_the_scheduler_each_by_due_time()
    {
        using var host = new HeadlessHost(frameDelta: 0.0625f);
        var t = new GameObject("t").AddComponent<Target>();
        // Due times run against the expected order: the scheduler's 0.14 s is the earliest but
        // runs last, and Pong is queued before Ping but due after it. Two frames reach 0.125 s,
        // when nothing is due; the third reaches 0.1875 s, past all four.
        host.Scheduler.After(0.14f, scaled: true, () => t.Log.Add("scheduled"));
        t.Invoke("Pong", 0.17f);
        t.Invoke("Ping", 0.15f);
        t.StartRoutine(After(t.Log, "routine", Wait.Seconds(0.16f)));
        host.Step(2);
        Assert.Empty(t.Log);
        host.Step(); // 0.1875 s: all four are due in this frame
        Assert.Equal(new[] { "routine", "invoke", "invoke2", "scheduled" }, t.Log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Real_time_delays_ignore_the_time_scale_and_scaled_ones_follow_it(float scale)
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        host.Clock.TimeScale = scale;
        var fired = new Dictionary<string, int>();
        host.Scheduler.After(1f, scaled: false, () => fired["real"] = host.Clock.FrameCount);
        host.Scheduler.After(1f, scaled: true, () => fired["scaled"] = host.Clock.FrameCount);
        host.Step(40);
        // One second is 20 frames of 0.05 s whatever the scale. At scale 2 each frame adds 0.1 s
        // of scaled time, so the scaled call comes at frame 10; at scale 0 that time stands still
        // and it does not come within the 40 frames.
        Assert.Equal(20, fired["real"]);
        if (scale == 0f) Assert.False(fired.ContainsKey("scaled"));
        else Assert.Equal(10, fired["scaled"]);
    }

    [Fact]
    public void A_delayed_call_runs_on_an_inactive_target_but_never_on_a_destroyed_one()
    {
        using var host = new HeadlessHost();
        var inactive = new GameObject("a").AddComponent<Target>();
        var destroyed = new GameObject("b").AddComponent<Target>();
        inactive.Invoke("Ping", 0.1f);
        destroyed.Invoke("Ping", 0.1f);
        // Deactivation stops routines, as RoutineTests shows, but a call queued with Invoke
        // survives it.
        inactive.GameObject.SetActive(false);
        EngineObject.Destroy(destroyed.GameObject);
        host.Step(20);
        Assert.Equal(new[] { "invoke" }, inactive.Log);
        Assert.Empty(destroyed.Log);
    }
}
