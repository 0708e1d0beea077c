namespace Pylo.Tests.Match;

/// <summary>
/// A hundred matches of each mode in one process of their own, paused and resumed at random through
/// the game's own pause path: nothing thrown, every match reaches its submitted result, and the managed
/// heap after a full collection holds no more at the hundredth match than at the tenth (a leak of
/// even a few kilobytes a match shows here). The working set is the benchmark's (`run soak`). Each
/// mode plays in a child process, so the two run side by side and beside the game collection.
/// </summary>
[Trait("Category", "Soak")]
public class SoakTests
{
    [Theory]
    [InlineData(Pylo_Enum.ePlayMode.Life1)]
    [InlineData(Pylo_Enum.ePlayMode.Life2)]
    public void A_hundred_paused_matches_play_clean_and_hold_no_memory(Pylo_Enum.ePlayMode mode)
    {
        var report = ChildRun.Call<Soak.Report>(typeof(SoakTests), nameof(PlayHundred), TimeSpan.FromMinutes(5), mode.ToString());
        Assert.Empty(report.Errors);
        Assert.Equal(0, report.Thrown);
        Assert.Equal((100, 0), (report.Matches, report.Failed));
        Assert.True(report.Pauses >= 50, $"only {report.Pauses} pauses in 100 matches");
        long before = report.MemoryAfter[10].Heap, after = report.MemoryAfter[100].Heap;
        Assert.True(after <= before * 1.05, $"managed heap {before:N0} bytes at match 10, {after:N0} at match 100");
    }

    /// <summary>The child process's part: the hundred matches of the mode named.</summary>
    public static Soak.Report PlayHundred(string[] args) =>
        Soak.Run(100, Enum.Parse<Pylo_Enum.ePlayMode>(args[0]), new[] { 10, 100 });
}
