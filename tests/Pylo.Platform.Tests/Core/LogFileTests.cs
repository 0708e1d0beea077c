namespace Pylo.Platform.Tests.Core;

public class LogFileTests
{
    [Fact]
    public void The_log_rotates_at_its_cap_and_keeps_two_old_files()
    {
        var dir = Directory.CreateTempSubdirectory("pylo-log-").FullName;
        try
        {
            using (var log = new LogFile(Path.Combine(dir, "state"), capBytes: 2048))
            {
                for (int i = 0; i < 200; i++) log.Append(LogLevel.Info, $"line {i:000} " + new string('x', 40));
                Assert.Equal(Path.Combine(dir, "state", "pylo.log"), log.Path);
            }
            var files = Directory.GetFiles(Path.Combine(dir, "state")).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(new[] { "pylo.log", "pylo.log.1", "pylo.log.2" }, files);
            foreach (var f in files) Assert.InRange(new FileInfo(Path.Combine(dir, "state", f!)).Length, 0, 2048 + 100);
            // The newest lines are in the current file, the ones before them in .1.
            Assert.Contains("line 199", File.ReadAllText(Path.Combine(dir, "state", "pylo.log")));
            var older = File.ReadAllLines(Path.Combine(dir, "state", "pylo.log.1"));
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] line \d{3} x+$", older[0]);

            // A file already past its cap at start is rotated before the first line.
            using (var again = new LogFile(Path.Combine(dir, "state"), capBytes: 1024)) again.Append(LogLevel.Error, "fresh");
            Assert.EndsWith("[Error] fresh", File.ReadAllText(Path.Combine(dir, "state", "pylo.log")).TrimEnd());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Two_writers_of_one_log_keep_each_others_lines()
    {
        var dir = Directory.CreateTempSubdirectory("pylo-log-").FullName;
        try
        {
            using (var a = new LogFile(dir))
            using (var b = new LogFile(dir))
                for (int i = 0; i < 20; i++) { a.Append(LogLevel.Info, $"a{i}"); b.Append(LogLevel.Info, $"b{i}"); }
            var lines = File.ReadAllLines(Path.Combine(dir, LogFile.FileName));
            Assert.Equal(40, lines.Length);
            Assert.EndsWith("] b19", lines[^1]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_crash_report_holds_the_trace_and_only_the_newest_ten_stay()
    {
        var dir = Directory.CreateTempSubdirectory("pylo-crash-").FullName;
        try
        {
            for (int i = 0; i < 12; i++) File.WriteAllText(Path.Combine(dir, $"crash-2020010{i % 10}-00000{i}-1.txt"), "old");
            foreach (var (f, i) in Directory.GetFiles(dir).Select((f, i) => (f, i))) File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddHours(-20 + i));
            Exception thrown;
            try { throw new InvalidOperationException("boom"); }
            catch (InvalidOperationException e) { thrown = e; }
            var path = CrashReport.Write(dir, thrown);
            Assert.NotNull(path);
            var text = File.ReadAllText(path!);
            Assert.Contains("System.InvalidOperationException: boom", text);
            Assert.Contains(nameof(A_crash_report_holds_the_trace_and_only_the_newest_ten_stay), text);
            Assert.Equal(CrashReport.Kept, Directory.GetFiles(dir, "crash-*.txt").Length);
            Assert.Contains(path, Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
