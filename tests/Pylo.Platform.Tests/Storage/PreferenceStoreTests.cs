/*
 * Covers the ordinary life of a preference store: typed entries, exact floats, what Save commits,
 * use from several threads and the static Preferences facade. Most tests write through one store,
 * let its disposal save and close the file, then open a second store on the same path, so the
 * answers come from the file and not from the first store's memory. Reads pass a default unlike
 * the stored value where a lost entry could otherwise go unnoticed. The facade holds one current
 * store for the whole process, so its test has to close it at the end.
 */
using Pylo.Platform.Storage;

namespace Pylo.Platform.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Entries_keep_their_kind_and_survive_reopening()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        using (var s = new PreferenceStore(path))
        {
            // The quotes and SQL text would end a literal early if the value were spliced into a
            // statement; it has to come back character for character.
            s.SetString("name", "Ünïcødé 'quoted'; DROP TABLE prefs; --");
            s.SetInt("best", -42);
            s.SetFloat("volume", 0.3f);
            s.SetInt("switched", 7);
            s.SetString("switched", "now text"); // a write changes the kind
            s.SetString("empty", "");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
            s.DeleteKey("never-there");
            s.Save();
        }
        using var r = new PreferenceStore(path);
        Assert.Equal("Ünïcødé 'quoted'; DROP TABLE prefs; --", r.GetString("name"));
        Assert.Equal(-42, r.GetInt("best"));
        Assert.Equal(0.3f, r.GetFloat("volume"));
        Assert.Equal("now text", r.GetString("switched"));
        Assert.Equal(5, r.GetInt("switched", 5)); // another kind answers the default
        Assert.Equal(9f, r.GetFloat("best", 9f));
        Assert.Equal("dflt", r.GetString("best", "dflt"));
        Assert.True(r.HasKey("empty"));
        Assert.Equal("", r.GetString("empty", "dflt"));
        Assert.False(r.HasKey("gone"));
        Assert.Equal(3, r.GetInt("gone", 3));

        r.DeleteAll();
        Assert.False(r.HasKey("name") || r.HasKey("best") || r.HasKey("volume"));
        r.Save();
        // Clearing and saving must leave the store open for further writes.
        r.SetInt("after", 1);
        Assert.Equal(1, r.GetInt("after"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(16777217f)]
    public void Floats_round_trip_exactly(float value)
    {
        using var dir = new TempFolder();
        using (var s = new PreferenceStore(dir.File("p.db"))) s.SetFloat("f", value); // dispose saves
        using var r = new PreferenceStore(dir.File("p.db"));
        // Comparing bits tells -0f from 0f, which count as equal as floats. The default 1f matches
        // none of the cases, so a missing entry fails too. The literal 16777217f is itself rounded
        // to 16777216f, as a float has 24 significant bits, and it is that value which must
        // return.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(r.GetFloat("f", 1f)));
    }

    [Fact]
    public void Saved_writes_are_in_the_file_at_once_and_unsaved_ones_are_not()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        using var writer = new PreferenceStore(path);
        writer.SetInt("saved", 1);
        writer.Save();
        writer.SetInt("pending", 2);
        Assert.True(writer.HasUnsavedChanges);
        Assert.Equal(2, writer.GetInt("pending")); // the writer reads its own pending writes

        // Opened while the writer is still open with a write pending, so this reader sees just
        // what Save committed.
        using (var other = new PreferenceStore(path))
        {
            Assert.Equal(1, other.GetInt("saved"));
            Assert.False(other.HasKey("pending"));
        }

        // What a killed process leaves behind: the files as they are, never closed or checkpointed.
        var copy = dir.File("killed.db");
        // In write-ahead mode committed rows can still sit in the -wal file, so copying the main
        // file alone could lose "saved". The copy keeps the same suffix because SQLite finds the
        // log by the database's name.
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(path + suffix)) File.Copy(path + suffix, copy + suffix);
        using var afterKill = new PreferenceStore(copy);
        Assert.Equal(1, afterKill.GetInt("saved"));
        Assert.False(afterKill.HasKey("pending"));
    }

    [Fact]
    public void Use_from_many_threads_loses_nothing()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        using (var s = new PreferenceStore(path))
        {
            // Up to eight threads share one store, each iteration with its own key. The default -1
            // is not among the written values 0 to 399, so a lost write stands out even for k0.
            // Save runs at i = 0, 50, up to 350, in the midst of other threads' writes; what
            // follows the last of these is left to the disposal.
            Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            {
                s.SetInt("k" + i, i);
                Assert.Equal(i, s.GetInt("k" + i, -1));
                if (i % 50 == 0) s.Save();
            });
        }
        using var r = new PreferenceStore(path);
        for (int i = 0; i < 400; i++) Assert.Equal(i, r.GetInt("k" + i, -1));
    }

    [Fact]
    public void Default_facade_opens_prefs_file_in_the_given_folder_and_saves_on_switch()
    {
        using var dir = new TempFolder();
        var first = Path.Combine(dir.Path, "a", "nested");
        try
        {
            // Nothing in the test creates a/nested, so Open has to make the missing folders
            // itself.
            Preferences.Open(first);
            Preferences.SetString("who", "first");
            Preferences.Open(dir.Path); // switching saves and closes the first store
            Assert.False(Preferences.HasKey("who"));
            Preferences.SetFloat("x", 1.5f);
            Preferences.Save();
            // "who" was set without a call to Save, so finding it again proves that the switch
            // wrote it.
            Preferences.Open(first);
            Assert.Equal("first", Preferences.GetString("who"));
        }
        finally { Preferences.Close(); }
        // Checked after Close, which releases the facade's store before the file is read directly
        // and the folder is removed.
        Assert.True(File.Exists(Path.Combine(first, "prefs.db")));
        using var r = new PreferenceStore(Path.Combine(dir.Path, "prefs.db"));
        Assert.Equal(1.5f, r.GetFloat("x"));
    }
}
