/*
 * Drives PreferenceStore against a file that is full, read-only, unreadable or impossible to open.
 * Three of the tests first write and close a store, so the file has known committed contents
 * before the trouble starts. A later store must then answer from memory and give its reason in
 * NotSavingReason, while a reopened file shows what really reached the disk. A path that cannot be
 * opened at all ends in an exception instead.
 */
using System.Diagnostics;
using Pylo.Platform.Storage;

namespace Pylo.Platform.Tests.Storage;

/// <summary>A file that stops taking writes: the store carries on in memory and says so once.</summary>
public class FailingFileTests
{
    [Fact]
    public void Full_file_keeps_every_write_in_memory_including_those_not_yet_committed()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        using (var s = new PreferenceStore(path)) { s.SetInt("old", 1); s.SetString("gone", "x"); s.Save(); }
        // SQLite files are whole pages, 4096 bytes by default, so this is the page count the
        // closed file already has. Used as the cap below, it leaves the file no room to grow.
        long pages = new FileInfo(path).Length / 4096;

        using var store = new PreferenceStore(path, maxPageCount: (int)pages);
        var told = new List<string>();
        store.SavingStopped += told.Add;
        store.SetInt("pending", 2);     // fits: the failure comes later, at the big one or at its commit
        store.DeleteKey("gone");
        // 200,000 characters need about 49 pages of 4096 bytes, far beyond a cap taken from a file
        // with two tiny entries.
        store.SetString("big", new string('b', 200_000));
        store.Save();
        // Writing and saving go on after the failure: the value must be readable, and this second
        // Save must not raise SavingStopped again, as the single entry in told shows.
        store.SetFloat("after", 0.5f);
        store.Save();

        Assert.NotNull(store.NotSavingReason);
        Assert.Contains("full", store.NotSavingReason, StringComparison.OrdinalIgnoreCase);
        Assert.Single(told);
        Assert.Equal(1, store.GetInt("old"));
        Assert.Equal(2, store.GetInt("pending"));
        Assert.False(store.HasKey("gone"));
        Assert.Equal(200_000, store.GetString("big").Length);
        Assert.Equal(0.5f, store.GetFloat("after"));
        store.Dispose();

        // The file holds what was committed before the failure, nothing half-written.
        using var reread = new PreferenceStore(path);
        Assert.Equal(1, reread.GetInt("old"));
        Assert.False(reread.HasKey("big"));
        Assert.Null(reread.NotSavingReason);
    }

    [SkippableFact]
    public void Read_only_file_is_read_and_writes_stay_in_memory()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        using (var s = new PreferenceStore(path)) { s.SetInt("old", 1); s.Save(); }
        // Declared before the store, so it is disposed after it and the file stays read-only for
        // the store's whole life.
        using var readOnly = UnwritablePlaces.ReadOnlyFile(path);
        Skip.If(readOnly == null, "cannot make a file read-only here (root without mount)");

        using var store = new PreferenceStore(path);
        Assert.Equal(1, store.GetInt("old"));
        store.SetInt("new", 2);
        store.Save();
        Assert.Equal(2, store.GetInt("new"));
        // SQLite words this error "attempt to write a readonly database", in one word, and the
        // match is case-sensitive.
        Assert.Contains("readonly", store.NotSavingReason);
    }

    [Fact]
    public void Stand_in_for_an_unopenable_file_starts_from_its_entries_when_they_can_be_read()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        using (var s = new PreferenceStore(path)) { s.SetInt("old", 1); s.Save(); }
        using (var stand = PreferenceStore.InMemory(path, "disk full"))
        {
            Assert.Equal(1, stand.GetInt("old"));
            stand.SetInt("old", 5);
            Assert.Equal("disk full", stand.NotSavingReason);
        }
        using (var again = new PreferenceStore(path)) Assert.Equal(1, again.GetInt("old"));

        File.WriteAllBytes(dir.File("junk.db"), new byte[5000]);
        using var empty = PreferenceStore.InMemory(dir.File("junk.db"), "unreadable");
        Assert.False(empty.HasKey("old"));
        empty.SetInt("k", 3);
        Assert.Equal(3, empty.GetInt("k"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("dangling link")]
    public void File_that_cannot_be_opened_throws_naming_it(string kind)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        // Both kinds defeat opening and creating alike: a folder occupies the path, or the link
        // leads into a folder that does not exist.
        if (kind == "folder") Directory.CreateDirectory(path);
        else File.CreateSymbolicLink(path, dir.File("missing/nowhere.db"));
        var e = Assert.Throws<PreferenceStoreException>(() => new PreferenceStore(path));
        Assert.Equal(path, e.FilePath);
        Assert.Contains(path, e.Message);
    }
}
