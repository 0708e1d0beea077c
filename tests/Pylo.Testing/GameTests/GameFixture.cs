namespace Pylo.Tests;

/// <summary>
/// The game's singletons are process-wide: every test that runs the game's code in this process runs
/// in this one collection, one at a time. The collection itself runs beside the others (tests whose
/// work is in child processes, the window runs), which touch those singletons only through
/// <see cref="GameTest.Exclusively"/>.
/// </summary>
[CollectionDefinition("Game")]
public sealed class GameCollection { }

/// <summary>A fresh headless host and fresh game singletons for each test.</summary>
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly MemoryPrefsBackend Prefs;

    /// <summary>Held by the game test running now, or by an <see cref="Exclusively"/> section of another test.</summary>
    static readonly SemaphoreSlim Singletons = new(1, 1);

    bool _disposed;

    protected GameTest()
    {
        RequireSerialCollection(GetType());
        Singletons.Wait();
        try
        {
            ResetSingletons();
            BF_PrefsStore.Configure(new PrefsSettings(), Prefs = new MemoryPrefsBackend());
            Host = new HeadlessHost();
            // The stand-in is the host's: a new host has a new one, with nothing of the last test's.
            GameTournament.Attach(Host);
            Log.Enabled = true;
        }
        catch
        {
            Singletons.Release();
            throw;
        }
    }

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Host.Dispose();
            ResetSingletons();
            Log.Enabled = true;
        }
        finally { Singletons.Release(); }
    }

    /// <summary>
    /// Waits until no game test runs and holds the game's singletons, fresh, until disposed: for a
    /// test outside the game collection (its main work in child processes) that needs the game's
    /// code for a moment, or one in it that does not derive from this class.
    /// </summary>
    public static IDisposable HoldSingletons()
    {
        Singletons.Wait();
        try { ResetSingletons(); }
        catch { Singletons.Release(); throw; }
        return new Held();
    }

    /// <summary>Runs <paramref name="work"/> under <see cref="HoldSingletons"/>.</summary>
    public static T Exclusively<T>(Func<T> work)
    {
        using (HoldSingletons()) return work();
    }

    sealed class Held : IDisposable
    {
        int _released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _released, 1) != 0) return;
            try { ResetSingletons(); }
            finally { Singletons.Release(); }
        }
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
