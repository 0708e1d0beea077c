using System.Reflection;
using System.Runtime;

namespace Pylo.Platform.Hosting;

/// <summary>
/// The runtime's start-up profile: each start records which methods it compiled, and the next one
/// compiles them ahead on other cores while the main thread opens the window (the title's first
/// frame came 60–80 ms sooner). Kept in the cache folder, one file per kind of run (a headless run
/// compiles other methods than a window does) and per build of the game, since a profile only
/// serves the build that wrote it: two builds started in turn (an installed one and a developer's)
/// would otherwise spoil each other's. A missing or stale profile only costs the gain.
/// </summary>
public static class StartupProfile
{
    /// <summary>Profiles of other builds kept for each kind of run, the newest first.</summary>
    const int KeptPerKind = 4;

    /// <summary>Starts recording, and using the profile left by the last run of <paramref name="kind"/> of this build. Call once, early.</summary>
    public static void Begin(string kind)
    {
        try
        {
            var folder = Path.Combine(Application.TemporaryCachePath, "startup");
            Directory.CreateDirectory(folder);
            var build = (Assembly.GetEntryAssembly() ?? typeof(StartupProfile).Assembly).ManifestModule.ModuleVersionId;
            string name = $"{kind}-{build:N}.jitprofile";
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
            // Other builds' profiles are cleared out on a worker: the start need not wait for it.
            _ = Task.Run(() => DeleteOld(folder, kind, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable cache folder: the start compiles as it goes.
        }
    }

    static void DeleteOld(string folder, string kind, string kept)
    {
        try
        {
            foreach (var old in new DirectoryInfo(folder).GetFiles($"{kind}-*.jitprofile")
                         .Where(f => f.Name != kept).OrderByDescending(f => f.LastWriteTimeUtc).Skip(KeptPerKind))
                old.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
    }
}
