using Pylo.Bench;

namespace Pylo.Tests.Match;

/// <summary>
/// A hundred matches of each mode in this one process, paused and resumed at random through the
/// game's own pause path: nothing thrown, every match reaches its submitted result, and the managed
/// heap after a full collection holds no more at the hundredth match than at the tenth (a leak of
/// even a few kilobytes a match shows here). The working set is the benchmark's (`run soak`).
/// </summary>
[Collection("Game")]
[Trait("Category", "Soak")]
public class SoakTests : GameTest
{
    [Theory]
    [InlineData(Pylo_Enum.ePlayMode.Life1)]
    [InlineData(Pylo_Enum.ePlayMode.Life2)]
    public void A_hundred_paused_matches_play_clean_and_hold_no_memory(Pylo_Enum.ePlayMode mode)
    {
        Host.Dispose(); // each match makes its own host
        var report = Soak.Run(100, mode, new[] { 10, 100 });
        Assert.Empty(report.Errors);
        Assert.Equal(0, report.Thrown);
        Assert.Equal((100, 0), (report.Matches, report.Failed));
        Assert.True(report.Pauses >= 50, $"only {report.Pauses} pauses in 100 matches");
        long before = report.MemoryAfter[10].Heap, after = report.MemoryAfter[100].Heap;
        Assert.True(after <= before * 1.05, $"managed heap {before:N0} bytes at match 10, {after:N0} at match 100");
    }
}
