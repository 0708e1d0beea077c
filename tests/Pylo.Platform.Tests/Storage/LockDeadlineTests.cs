using Microsoft.Extensions.Time.Testing;
using Pylo.Platform.Storage;
using Pylo.Platform.Tournament;

namespace Pylo.Platform.Tests.Storage;

/// <summary>The data folder's stores give up on another opener's lock at their deadline, as their clock tells it.</summary>
public class LockDeadlineTests
{
    public static TheoryData<string, int> Stores => new() { { "prefs", 5 }, { "tournament", 10 } };

    [Theory, MemberData(nameof(Stores))]
    public void An_opener_whose_lock_another_holds_gives_up_at_the_deadline_of_a_fake_clock(string store, int seconds)
    {
        using var folder = new TempFolder();
        var path = folder.File(store + ".db");
        using var other = LockFile.TryAcquire(SqliteStoreOpener.LockPath(path), TimeSpan.Zero)!;
        // Every look at the clock moves it on a second: the deadline passes after a few tries, not seconds.
        var clock = new FakeTimeProvider { AutoAdvanceAmount = TimeSpan.FromSeconds(1) };
        IOException e = store == "prefs"
            ? Assert.Throws<PreferenceStoreException>(() => new PreferenceStore(path, clock).Dispose())
            : Assert.Throws<SqliteStoreException>(() => TournamentStore.Open(path, clock).Dispose());
        Assert.Contains($"stayed locked by another process for {seconds} s", e.Message);
        Assert.False(File.Exists(path)); // nothing was made or moved meanwhile
    }
}
