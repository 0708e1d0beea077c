/*
 * Drives VerificationWorker by hand against a server started with no workers of its own, so the
 * test decides who claims a job and when. Each test submits a replay over HTTP, which queues a
 * job, then opens a TournamentStore on the server's own store and calls ClaimAsync or
 * RunOnceAsync. The outcome is read back both as the player's entry and as the queue's pending
 * count. Where leases or time limits matter, server, store and worker must share one fake clock,
 * or advancing it would not reach them all.
 */
using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;
using Pylo.Servers.Tournament;

namespace Pylo.Servers.Tests;

/// <summary>Verification workers sharing the queue in the database, and what happens when one dies.</summary>
public sealed class TournamentWorkerTests
{
    /// <summary>
    /// Covers two separate deaths: a worker that is gone while it holds a job, and a verifier
    /// process killed while its worker lives on.
    /// </summary>
    [Fact]
    public async Task A_job_whose_worker_died_is_done_by_another_after_its_lease_and_a_dead_verifier_is_started_again()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero));
        var options = new TournamentOptions { TemplatesFile = ReferenceServer.FixtureTemplates, Time = time, Workers = 0 };
        await using var server = await ReferenceServer.TournamentAsync(options);
        var store = new TournamentStore(server.Store, time);
        var ada = await TournamentClient.RegisterAsync(server.BaseAddress, "Ada");
        var entry = await ada.EnterAsync("points-cup");
        await ada.SubmitAsync(entry.Id(), Fixtures.AutoPlay);

        // The first worker claims the job and dies before it has a verdict.
        using (var doomed = new VerificationWorker(store, options, "doomed"))
            Assert.NotNull(await doomed.ClaimAsync());
        using var survivor = new VerificationWorker(store, options, "survivor");
        // RunOnceAsync returns false when there is no job it may claim, which is how a lease still
        // held shows itself.
        Assert.False(await survivor.RunOnceAsync()); // still the dead worker's
        // Probes both sides of the lease's end: one second before it the job is still held, and
        // two seconds later, one past the end, it can be claimed.
        time.Advance(options.Lease - TimeSpan.FromSeconds(1));
        Assert.False(await survivor.RunOnceAsync());
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.True(await survivor.RunOnceAsync());
        var done = await ada.EntryAsync(entry.Id());
        // The entry stops at verified and does not settle, because no second player has joined the
        // match.
        Assert.Equal(("verified", "verified: score=133680 placements=669"), (done.State(), done["reason"]!.GetValue<string>()));

        // Its verifier process killed between replays: the next replay starts a new one and is checked all the same.
        int pid = survivor.VerifierProcessId;
        // The verifier process outlives the replay it checked, which is what makes it possible to
        // kill it between two jobs.
        Assert.NotEqual(0, pid);
        // Waiting for the exit makes sure the process is really gone before the next job needs
        // one.
        using (var p = Process.GetProcessById(pid)) { p.Kill(); await p.WaitForExitAsync(); }
        var second = await ada.EnterAsync("points-cup");
        await ada.SubmitAsync(second.Id(), Fixtures.Human);
        while (await survivor.RunOnceAsync()) { }
        Assert.Equal("verified", (await ada.EntryAsync(second.Id())).State());
        Assert.NotEqual(pid, survivor.VerifierProcessId);
        Assert.Equal(0, await store.PendingJobsAsync());
    }

    /// <summary>
    /// A verifier that cannot be started says nothing about the replay, so the entry must keep its
    /// state and the job its place in the queue.
    /// </summary>
    [Fact]
    public async Task A_missing_game_leaves_the_job_waiting_rather_than_rejecting_the_player()
    {
        var options = new TournamentOptions { TemplatesFile = ReferenceServer.FixtureTemplates, Workers = 0, GamePath = "/nonexistent/Pylo.dll" };
        await using var server = await ReferenceServer.TournamentAsync(options);
        var store = new TournamentStore(server.Store, TimeProvider.System);
        var ada = await TournamentClient.RegisterAsync(server.BaseAddress, "Ada");
        var entry = await ada.EnterAsync("points-cup");
        await ada.SubmitAsync(entry.Id(), Fixtures.Human);
        using var worker = new VerificationWorker(store, options);
        string? problem = null;
        worker.Problem += m => problem = m;
        // The worker both raises Problem and throws, so the handler has to be attached before this
        // call.
        await Assert.ThrowsAsync<VerifierUnavailableException>(() => worker.RunOnceAsync());
        Assert.Contains("/nonexistent/Pylo.dll", problem);
        Assert.Equal("submitted", (await ada.EntryAsync(entry.Id())).State());
        Assert.Equal(1, await store.PendingJobsAsync());
        // The real clock is used and no lease time is waited out, so this claim succeeds only if
        // the failed run released the job.
        Assert.NotNull(await worker.ClaimAsync()); // given back at once, its claim not counted
    }

    [SkippableFact]
    public async Task A_verifier_that_hangs_is_killed_after_the_time_limit_and_the_entry_rejected_after_the_last_attempt()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in is a shell script");
        // The game's verifier has no replay that hangs it: a stand-in that reads its line and never answers plays one.
        var dir = Directory.CreateTempSubdirectory("pylo-hang-").FullName;
        var script = Path.Combine(dir, "hangs");
        // The exec puts sleep in the shell's place under the same process id, so killing that
        // process leaves no child behind. Its 600 seconds lie far beyond the 30 second limit.
        File.WriteAllText(script, "#!/bin/sh\nread line\nexec sleep 600\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero));
            var options = new TournamentOptions { TemplatesFile = ReferenceServer.FixtureTemplates, Time = time, Workers = 0, GamePath = script, MaxAttempts = 2 };
            await using var server = await ReferenceServer.TournamentAsync(options);
            var store = new TournamentStore(server.Store, time);
            var ada = await TournamentClient.RegisterAsync(server.BaseAddress, "Ada");
            var entry = await ada.EnterAsync("points-cup");
            await ada.SubmitAsync(entry.Id(), Fixtures.Human);
            using var worker = new VerificationWorker(store, options);
            var problems = new List<string>();
            worker.Problem += problems.Add;
            // With MaxAttempts at 2, the first timeout puts the job back and the second rejects
            // the entry.
            for (int attempt = 1; attempt <= 2; attempt++)
            {
                var check = worker.RunOnceAsync();
                while (!check.IsCompleted)
                {
                    // The clock is moved again and again because the worker may not have started
                    // its timer at the first advance; a single one could come too early and leave
                    // the check hanging. The short real delay lets the worker get on in between.
                    time.Advance(options.ReplayTimeLimit);
                    await Task.WhenAny(check, Task.Delay(20));
                }
                // A timed-out check still counts as a job handled, so the run returns true on both
                // attempts.
                Assert.True(await check);
                Assert.Equal(0, worker.VerifierProcessId); // the hung one is gone
                Assert.Equal(attempt == 1 ? "submitted" : "rejected", (await ada.EntryAsync(entry.Id())).State());
            }
            Assert.Equal("the replay could not be checked: the verifier took longer than 30 s", (await ada.EntryAsync(entry.Id()))["reason"]!.GetValue<string>());
            // Only the attempt that will be repeated is reported as a problem; the last one shows
            // up as the entry's rejection.
            Assert.Contains("took longer than 30 s; it is checked again", Assert.Single(problems));
        }
        finally { Directory.Delete(dir, true); }
    }
}
