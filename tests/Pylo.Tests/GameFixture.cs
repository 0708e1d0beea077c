using Pylo.Platform.Tournament;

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
        ResetSingletons();
        TournamentPlatform.Reset();
        BF_PrefsStore.Configure(new PrefsSettings(), Prefs = new MemoryPrefsBackend());
        Host = new HeadlessHost();
        Log.Enabled = true;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        ResetSingletons();
        TournamentPlatform.Reset();
        Log.Enabled = true;
    }

    /// <summary>Forgets every singleton instance of the game assembly (and the launch and tournament state).</summary>
    public static void ResetSingletons() => GameState.ResetAll();
}
