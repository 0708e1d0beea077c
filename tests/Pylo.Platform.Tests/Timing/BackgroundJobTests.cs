/*
 * Checks that background work runs on another thread while its result, error or completion reaches
 * the main thread through the host's frames. The tests hold workers with events and step the host
 * by hand, since an outcome is not handed over while no frame runs. Disposing a job ends it for
 * its owner at once, though its work may still be running and still counts in HasWorkInFlight. The
 * 20 second limits keep a broken hand-over from hanging the run.
 */
using System.Collections;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Timing;
using Pylo.Platform.Web;

namespace Pylo.Platform.Tests.Timing;

/// <summary>Work off the main thread whose outcome comes back at a frame start, as a web answer does.</summary>
public class BackgroundJobTests
{
    sealed class Waiter : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Await<T>(BackgroundJob<T> job)
        {
            yield return job;
            // Result, error type and thread in one line: "42||" followed by the main thread's id
            // means success, no error, resumed on the main thread.
            Log.Add($"{job.Result}|{job.Error?.GetType().Name}|{Environment.CurrentManagedThreadId}");
        }
    }

    [Fact]
    public void The_work_runs_off_the_main_thread_and_its_outcome_arrives_at_a_frame_start()
    {
        using var host = new HeadlessHost();
        int main = Environment.CurrentManagedThreadId, worker = 0;
        using var ran = new ManualResetEventSlim();
        var job = BackgroundJob.Run(_ => { worker = Environment.CurrentManagedThreadId; ran.Set(); return 42; });
        var waiter = new GameObject("w").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Await(job));
        // The main thread blocks here without stepping the host, so the work must have run without
        // the help of a frame.
        Assert.True(ran.Wait(TimeSpan.FromSeconds(20)));
        Assert.NotEqual(main, worker);
        // The condition steps the host itself; merely waiting would not bring the outcome in.
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return job.IsDone; }, TimeSpan.FromSeconds(20)));
        Assert.Equal(42, job.Result);
        // One more frame gives the waiting routine its turn after the job is done.
        host.Step();
        Assert.Equal([$"42||{main}"], waiter.Log);
    }

    [Fact]
    public void A_throwing_job_hands_over_its_exception_and_a_cancelled_one_drops_its_outcome()
    {
        using var host = new HeadlessHost();
        var failing = BackgroundJob.Run<int>(_ => throw new InvalidDataException("bad"));
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return failing.IsDone; }, TimeSpan.FromSeconds(20)));
        Assert.IsType<InvalidDataException>(failing.Error);

        using var gate = new ManualResetEventSlim();
        CancellationToken seen = default;
        // The wait deliberately takes CancellationToken.None, so the work outlasts its
        // cancellation and still returns "late". The job's own token is copied out for the check
        // below.
        var slow = BackgroundJob.Run(t => { seen = t; gate.Wait(TimeSpan.FromSeconds(20), CancellationToken.None); return "late"; });
        slow.Dispose();
        Assert.True(slow.IsDone);
        Assert.IsType<OperationCanceledException>(slow.Error);
        gate.Set();
        // The worker may not have stored its token yet, and a default token reports no
        // cancellation, hence the polling.
        Assert.True(SpinWait.SpinUntil(() => seen.IsCancellationRequested, TimeSpan.FromSeconds(20)));
        // Frames in which the late value could be delivered; Result must stay null.
        host.Step(3);
        Assert.Null(slow.Result);
    }

    /// <summary>A picture waits on this: a cancelled job whose work still runs is in flight, a request is until its answer is handed over.</summary>
    [Fact]
    public void Work_is_in_flight_until_its_outcome_reaches_the_main_thread()
    {
        using var host = new HeadlessHost();
        using var gate = new ManualResetEventSlim();
        var job = BackgroundJob.Run(_ => gate.Wait(TimeSpan.FromSeconds(20), CancellationToken.None));
        job.Dispose();
        host.Step(2);
        // The job is already disposed and two frames have passed, but its work is still held at
        // the gate.
        Assert.True(host.HasWorkInFlight);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => { host.Step(); return !host.HasWorkInFlight; }, TimeSpan.FromSeconds(20)));

        var request = WebRequests.Get("no address"); // fails at once, still handed over at a frame start
        Assert.True(host.HasWorkInFlight);
        host.Step();
        Assert.False(host.HasWorkInFlight);
        Assert.True(request.IsDone);
    }
}
