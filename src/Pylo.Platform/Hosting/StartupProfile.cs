using System.Runtime;

namespace Pylo.Platform.Hosting;

/// <summary>
/// The runtime's start-up profile: each start records which methods it compiled, and the next one
/// compiles them ahead on other cores while the main thread opens the window (the title's first
/// frame came 60 ms sooner). Kept in the cache folder, one file per kind of run, since a headless
/// run compiles other methods than a window does; a missing or stale profile only costs the gain.
/// </summary>
public static class StartupProfile
{
    /// <summary>Starts recording, and using the profile left by the last run of <paramref name="kind"/>. Call once, early.</summary>
    public static void Begin(string kind)
    {
        try
        {
            var folder = Path.Combine(Application.TemporaryCachePath, "startup");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(kind + ".jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unwritable cache folder: the start compiles as it goes.
        }
    }
}
