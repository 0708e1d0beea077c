using BenchmarkDotNet.Attributes;
using BF;
using Pylo.Platform.Hosting;
using Pylo.Platform.Storage;

namespace Pylo.Bench;

// The BenchmarkDotNet micro-benchmarks: `dotnet run -c Release --project bench/Pylo.Bench -- --filter '*Micro*'`
// (or one class, `--filter '*PrefsWrite*'`). Each measures one call the game makes often, in this process.

/// <summary>
/// One secure preference write as the game makes it (a hashed name, an enciphered value) and saved
/// to a real file, against the same write to the plain store beneath: what the cipher costs.
/// </summary>
[MemoryDiagnoser]
public class MicroPrefsWrite
{
    string _dir = "";
    PreferenceStore _plain = null!;
    int _i;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("pylo-bench-micro-prefs-").FullName;
        Directory.CreateDirectory(Path.Combine(_dir, "plain"));
        Directory.CreateDirectory(Path.Combine(_dir, "secure"));
        _plain = new PreferenceStore(Path.Combine(_dir, "plain", "prefs.db"));
        BF_PrefsStore.Configure(new PrefsSettings(), PlatformPrefsBackend.Open(Path.Combine(_dir, "secure")));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        Preferences.Close();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void PlainSetIntAndSave()
    {
        _plain.SetInt("KEY_BEST_STACK", _i++);
        _plain.Save();
    }

    [Benchmark]
    public void SecureSetIntAndSave()
    {
        BF_PrefsStore.SetInt("KEY_BEST_STACK", _i++);
        BF_PrefsStore.Save();
    }

    [Benchmark]
    public int SecureGetInt() => BF_PrefsStore.GetInt("KEY_BEST_STACK", 0);
}

/// <summary>Reading a whole match's replay (the human-like player's two-life match on seed 7) and writing it back.</summary>
[MemoryDiagnoser]
public class MicroReplay
{
    string _json = "";
    Replay _replay = null!;

    [GlobalSetup]
    public void Setup()
    {
        _replay = FairnessCheck.PlayAs("bench", 7, Pylo_Enum.ePlayMode.Life2, FairnessCheck.HumanSchedule(7, Pylo_Enum.ePlayMode.Life2)).Replay;
        _json = _replay.ToJson();
    }

    [Benchmark]
    public Replay Parse() => Replay.Parse(_json);

    [Benchmark]
    public string Write() => _replay.ToJson();
}

/// <summary>
/// One headless frame of a match in play (the auto player placing blocks), at the default 1/60 s:
/// the game's whole step without drawing. A fresh match starts between iterations (2,000 frames each)
/// before the clock runs out, outside the measurement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(2000)]
public class MicroHeadlessFrame
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup() => Start();

    void Start()
    {
        GameState.ResetAll();
        BF_PrefsStore.Configure(new PrefsSettings(), new MemoryPrefsBackend());
        _host = new HeadlessHost();
        GameTournament.Attach(_host);
        Pylo.Blueprints.GameBlueprints.RegisterAll();
        BF_PrefsStore.SetBool(Pylo_Constant.KEY_TUTORIAL, false);
        MatchLaunch.Request(7, Pylo_Enum.ePlayMode.Life1, autoPlay: true);
        Pylo.Platform.Objects.Scenes.Load(nameof(BF_Enum.eGameScene.Entry));
        _host.Step(120); // past the entry and the first placements
    }

    [IterationSetup]
    public void FreshMatchWhenOver()
    {
        // A match lasts 10,800 frames; the next iteration's 2,000 must all be in play.
        if (_host.Clock.FrameCount < 8000) return;
        _host.Dispose();
        Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        GameState.ResetAll();
    }

    [Benchmark]
    public void Frame() => _host.Step();
}
