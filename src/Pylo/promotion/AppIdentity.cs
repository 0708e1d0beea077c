namespace CorvelGames;

/// <summary>
/// The application's identifier and version as its servers know it ("cp-bid", "cp-ver").
/// Also compiled into the reference server, whose demo registers this app under the same values.
/// </summary>
#if PYLO_SERVERS
internal static class AppIdentity // the server's own copy, so a project that sees both has one type of this name
#else
public static class AppIdentity
#endif
{
    /// <summary>The package identifier.</summary>
    public const string BundleId = "com.corvelgames.pylo";

    /// <summary>The version text, dotted decimal; kept equal to the game assembly's version (a test checks).</summary>
    public const string Version = "1.0.0";
}
