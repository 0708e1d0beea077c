/*
 * Runs the real program as child processes on temporary data folders, to see how the preference
 * file fares in a race and when it cannot be written. The first theory starts eight writers at
 * once on one folder and reads their values back; the second puts an obstacle in the way of
 * prefs.db, plays a match, then tries the prefs command. The class is not a GameTest, so it
 * borrows the game's static store through GameTest.Exclusively. Every folder is deleted in a
 * finally block.
 */
using System.Diagnostics;
using Pylo.Platform.Storage;

namespace Pylo.Tests.Services;

/// <summary>The preference file as real processes meet it: at once, unwritable, or not there to be opened.</summary>
public class PrefsFileTests
{
    [Theory]
    [InlineData("empty folder", 12)]
    [InlineData("foreign file", 6)]
    public void Processes_opening_one_folder_at_once_lose_no_write(string start, int trials)
    {
        const int processes = 8;
        // The outcome of a race varies from run to run, so it is repeated, each time in a new
        // folder.
        for (int trial = 0; trial < trials; trial++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "pylo-race-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            // Stays null when the folder starts empty; the last check uses that to tell whether a
            // file should have been set aside.
            byte[]? foreign = null;
            if (start == "foreign file")
            {
                foreign = new byte[5000];
                // Seeded with the trial number, so a failing trial can be repeated with the same
                // bytes.
                new Random(trial).NextBytes(foreign);
                File.WriteAllBytes(Path.Combine(dir, "prefs.db"), foreign);
            }
            try
            {
                // ToList starts all eight processes before the first is waited for. Left lazy, the
                // query would start each one only after the last had ended, and there would be no
                // race.
                var runs = Enumerable.Range(0, processes)
                    .Select(i => PyloProcess.Start(null, dir, "prefs", "set", $"K{i}", $"v{i}")).ToList();
                foreach (var (p, i) in runs.Select((p, i) => (p, i)))
                {
                    // Read to the end before waiting: a child that fills the pipe would otherwise
                    // block and never exit.
                    string err = p.StandardError.ReadToEnd();
                    p.WaitForExit();
                    Assert.True(p.ExitCode == 0, $"trial {trial}, process {i}: {err}");
                    p.Dispose();
                }
                // The game's own store reads what the processes wrote (its singletons, held for the moment).
                var read = GameTest.Exclusively(() =>
                {
                    // The store must be closed again before the folder is deleted, and before
                    // another test takes over the static store.
                    try
                    {
                        BF_PrefsStore.Configure(new PrefsSettings(), PlatformPrefsBackend.Open(dir));
                        return Enumerable.Range(0, processes).Select(i => BF_PrefsStore.GetString($"K{i}", "missing")).ToList();
                    }
                    finally { Preferences.Close(); }
                });
                Assert.Equal(Enumerable.Range(0, processes).Select(i => $"v{i}"), read);
                // Every process may meet the foreign file, but it must be set aside once only and
                // byte for byte; a second move would carry off the new store along with values
                // already written.
                var aside = Directory.GetFiles(dir, "prefs.db.unreadable-*");
                if (foreign == null) Assert.Empty(aside);
                else Assert.Equal(foreign, File.ReadAllBytes(Assert.Single(aside)));
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }

    [SkippableTheory]
    [InlineData("read-only file")]
    [InlineData("full disk")]
    [InlineData("folder in its place")]
    [InlineData("dangling link")]
    public void Store_that_cannot_be_written_still_plays_the_match_and_says_so(string kind)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pylo-stuck-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // One level below dir, so that dir itself can become the small disk and the filler can lie
        // outside the data folder.
        var data = Path.Combine(dir, "data");
        var file = Path.Combine(data, "prefs.db");
        IDisposable? undo = null;
        try
        {
            switch (kind)
            {
                case "read-only file":
                    Directory.CreateDirectory(data);
                    // Saved while the file can still be written: this creates the store and leaves
                    // a value to read back at the end.
                    Assert.Equal(0, PyloProcess.RunIn(data, "prefs", "set", "KEEP", "kept").ExitCode);
                    undo = UnwritablePlaces.ReadOnlyFile(file);
                    break;
                case "full disk":
                    undo = UnwritablePlaces.SmallDisk(dir, "256k");
                    Skip.If(undo == null, "cannot mount a small file system here");
                    Directory.CreateDirectory(data);
                    // The store is made while there is room. The endless loop below then takes the
                    // rest and ends with the IOException that a full disk raises.
                    Assert.Equal(0, PyloProcess.RunIn(data, "prefs", "set", "KEEP", "kept").ExitCode);
                    // Fill what is left of it.
                    using (var filler = File.Create(Path.Combine(dir, "filler")))
                        try { while (true) filler.Write(new byte[4096]); } catch (IOException) { }
                    break;
                case "folder in its place":
                    // Creates the data folder as well, with a directory where the file should be,
                    // so it cannot be opened as a file.
                    Directory.CreateDirectory(file);
                    break;
                case "dangling link":
                    Directory.CreateDirectory(data);
                    // The folder the link points into does not exist, so opening the file through
                    // the link cannot create it either.
                    File.CreateSymbolicLink(file, Path.Combine(dir, "missing", "prefs.db"));
                    break;
            }
            Skip.If(undo == null && kind == "read-only file", "cannot make a file read-only here");

            var match = PyloProcess.RunIn(data, "match", "--headless", "--autoplay", "--seed", "5");
            // A full disk takes the tournament store too: the match is played, but its score is not kept, and the run says so.
            Assert.True(match.ExitCode == (kind == "full disk" ? 1 : 0), match.Err);
            if (kind == "full disk") Assert.Contains("Pylo: the match's score could not be saved", match.Err);
            Assert.Matches(@"^seed=5 score=\d+ ", match.Out);
            // Exactly one notice for the whole run, however many settings it tries to save.
            var notice = Assert.Single(match.Err.Split('\n'), l => l.StartsWith("Pylo: settings cannot be saved", StringComparison.Ordinal));
            Assert.Contains(file, notice);

            // The support command has nothing to fall back on: it refuses, naming the file and the setting.
            var set = PyloProcess.RunIn(data, "prefs", "set", "K", "v");
            Assert.Equal(1, set.ExitCode);
            Assert.Contains(file, set.Err);
            Assert.Contains("PYLO_DATA_DIR", set.Err);
            // A read-only file can still be read, so the value saved before the obstacle must come
            // back.
            if (kind == "read-only file")
                Assert.Equal("kept", PyloProcess.RunIn(data, "prefs", "get", "KEEP").Out.Trim());
        }
        finally
        {
            // Undone first: a mounted disk or a protected file could stand in the way of deleting
            // the folder.
            undo?.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
