/*
 * Publishes the game with the dotnet command, then runs the result as a player would: a seeded
 * match without a window, a look at the desktop entry, and an icon drawn where a display is
 * available. Later steps use the folder made by the first, so their order is fixed. Run starts
 * each process and collects its exit code and output, and RunWithData adds a separate data folder
 * and working directory. Output, build artifacts and data share one temporary root, which Dispose
 * removes.
 */
using System.Diagnostics;
using Pylo.Platform.Rendering;

namespace Pylo.Tests;

/// <summary>
/// The packaged game: publishes for linux-x64 into a temporary folder (its own build artifacts, so
/// the working tree's builds are left alone) and runs the published binary. Slow (a publish with
/// ahead-of-time compilation): category Publish.
/// </summary>
[Trait("Category", "Publish")]
public class PublishTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "pylo-publish-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until one holds Pylo.slnx. Past the drive's root
        // dir becomes null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pylo.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run the tests from inside the repository");
    }

    static (int Code, string Out, string Err) Run(string file, string? workDir, string? dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workDir != null) psi.WorkingDirectory = workDir;
        if (dataDir != null) psi.Environment["PYLO_DATA_DIR"] = dataDir;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs; a publish prints a lot, and a full pipe
        // nobody reads would stall it until the time-out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Ten minutes, in milliseconds, since the same method runs the slow publish. The whole
        // process tree is killed because dotnet starts children of its own.
        if (!p.WaitForExit(600_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [SkippableFact]
    public void The_published_linux_folder_plays_a_match_and_holds_its_desktop_entry_and_icon()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformationIsX64(), "publishes for linux-x64");
        string output = Path.Combine(_root, "out"), artifacts = Path.Combine(_root, "artifacts");
        var publish = Run("dotnet", RepositoryRoot(), null, "publish", "src/Pylo", "-c", "Release", "-r", "linux-x64",
            "-o", output, "--artifacts-path", artifacts);
        Assert.True(publish.Code == 0, publish.Out + publish.Err);

        string game = Path.Combine(output, "Pylo");
        Assert.True(File.Exists(game));
        // Fails only if Pylo.dll is there without libcoreclr.so, that is, an assembly lacking its
        // runtime. A folder with no Pylo.dll passes.
        Assert.False(File.Exists(Path.Combine(output, "Pylo.dll")) && !File.Exists(Path.Combine(output, "libcoreclr.so")), "not self-contained");

        // Started from another folder: the published game finds its resources beside itself.
        var data = Path.Combine(_root, "data");
        var match = RunWithData(game, data, "match", "--headless", "--autoplay", "--seed", "7");
        Assert.True(match.Code == 0, match.Out + match.Err);
        // The score and counts may vary as the game is tuned; the seed, the absence of falls and
        // the 180 seconds may not.
        Assert.Matches(@"^seed=7 score=\d+ placements=\d+ perfect=\d+ falls=0 seconds=180\s*$", match.Out);

        var entry = File.ReadAllLines(Path.Combine(output, "pylo.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Exec=Pylo", entry);
        Assert.Contains("Icon=pylo", entry);
        Assert.Contains("Type=Application", entry);

        // With no display the test ends here as passed, unless window tests are required; then it
        // goes on and fails if no icon can be made.
        if (!WindowTests.HasDisplay && !WindowTests.Required) return; // the icon needs a window
        string icon = Path.Combine(output, "pylo.png");
        var made = RunWithData(game, data, "make-icon", icon);
        Assert.True(made.Code == 0, made.Out + made.Err);
        var picture = ImageCodec.Decode(File.ReadAllBytes(icon));
        Assert.Equal((256, 256), (picture.Width, picture.Height));
        // A tower on a gradient, not a blank: many distinct colours.
        var colours = new HashSet<int>();
        // Every eighth pixel each way gives 32 × 32 = 1024 samples.
        for (int y = 0; y < 256; y += 8)
            for (int x = 0; x < 256; x += 8)
            {
                var c = picture.GetPixel(x, y);
                // Packs the colour into 15 bits, 5 a channel, so near-equal shades count as one. A
                // grey of 0.5 gives 15 in each, or 15360 + 480 + 15 = 15855.
                colours.Add(((int)(c.R * 31) << 10) | ((int)(c.G * 31) << 5) | (int)(c.B * 31));
            }
        Assert.True(colours.Count > 20, $"{colours.Count} colours");
    }

    static bool RuntimeInformationIsX64() =>
        System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64;

    /// <summary>
    /// Runs from the temporary folder, so resources looked up relative to the working directory
    /// would not be found.
    /// </summary>
    static (int Code, string Out, string Err) RunWithData(string game, string data, params string[] args) =>
        Run(game, Path.GetTempPath(), data, args);
}
