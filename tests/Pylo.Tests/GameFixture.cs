namespace Pylo.Tests;

/// <summary>The game's singletons are process-wide: every game test runs in this one serial collection.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }

/// <summary>A fresh headless host and fresh game singletons for each test.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly MemoryPrefsBackend Prefs;

    protected GameTest()
    {
        RequireSerialCollection(GetType());
        ResetSingletons();
        BF_PrefsStore.Configure(new PrefsSettings(), Prefs = new MemoryPrefsBackend());
        Host = new HeadlessHost();
        // The stand-in is the host's: a new host has a new one, with nothing of the last test's.
        GameTournament.Attach(Host);
        Log.Enabled = true;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        ResetSingletons();
        Log.Enabled = true;
    }

    /// <summary>
    /// A game test outside the serial collection would run beside others on the same singletons
    /// and fail now and then, far from its cause: refuse it at once instead.
    /// </summary>
    static void RequireSerialCollection(Type type)
    {
        // xunit takes the collection from the class or else from the nearest base that names one.
        bool serial = false;
        for (var t = type; t != null; t = t.BaseType)
        {
            var collection = t.CustomAttributes.FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute));
            if (collection == null) continue;
            serial = collection.ConstructorArguments is [{ Value: "Game" }];
            break;
        }
        if (!serial)
            throw new InvalidOperationException($"{type.Name} uses the game's singletons: mark it [Collection(\"Game\")]");
    }

    /// <summary>Forgets every singleton instance of the game assembly (and the launch state).</summary>
    public static void ResetSingletons() => GameState.ResetAll();
}
