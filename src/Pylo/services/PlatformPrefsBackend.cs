namespace BF;

/// <summary>The platform's preference file as the secure store's backend.</summary>
public static class PlatformPrefsBackend
{
    // Until the platform store is wired in, values live in memory only.
    public static IPrefsBackend Open(string? dataDirectory) => new MemoryPrefsBackend();
}
