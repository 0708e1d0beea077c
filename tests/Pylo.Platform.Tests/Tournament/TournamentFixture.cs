using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Tests.Storage;
using Pylo.Platform.Tournament;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Tournament;

/// <summary>The stand-in is process-wide: its tests run one at a time.</summary>
[CollectionDefinition("Tournament", DisableParallelization = true)]
public sealed class TournamentCollection { }

/// <summary>Records the platform's two events.</summary>
sealed class Listener : ITournamentListener
{
    public readonly List<TournamentMatch> Begun = new();
    public int Exits;
    public bool? ShowingAtBegin, SeededAtBegin;
    public void OnMatchWillBegin(TournamentMatch match)
    {
        Begun.Add(match);
        ShowingAtBegin = TournamentPlatform.IsInterfaceShowing;
        SeededAtBegin = TournamentPlatform.IsMatchInProgress;
    }
    public void OnTournamentWillExit() => Exits++;
}

/// <summary>A headless host, a temp data folder and a freshly reset stand-in; resets again on dispose.</summary>
sealed class TournamentFixture : IDisposable
{
    public readonly TempFolder Folder = new();
    public HeadlessHost Host { get; private set; } = new();
    public readonly Listener Listener = new();
    public readonly List<int> Submitted = new();

    public TournamentFixture()
    {
        TournamentLock.Gate.Wait();
        TournamentPlatform.Reset();
    }

    public TournamentSettings Settings(int failSubmits = 0) => new() { DataFolder = Folder.Path, FailSubmits = failSubmits };

    public void Configure(int failSubmits = 0)
    {
        TournamentPlatform.Configure(Settings(failSubmits));
        TournamentPlatform.ScoreSubmitted += Submitted.Add;
    }

    /// <summary>Ends this "process" (Shutdown, then everything forgotten) and starts a new host as the next one would.</summary>
    public void Restart(int failSubmits = 0)
    {
        TournamentPlatform.Shutdown();
        TournamentPlatform.Reset();
        Host.Dispose();
        Host = new HeadlessHost();
        Configure(failSubmits);
    }

    public MatchRow Row(ulong id) => TournamentPlatform.Store!.Match(id)!;

    /// <summary>Clicks the centre of a button by scripted input (press on one frame, release on the next).</summary>
    public void Click(Button button)
    {
        var ui = Host.GetSystem<UiSystem>();
        ui.RefreshLayout();
        var rt = (RectTransform)button.Transform;
        var corners = rt.GetCanvasCorners();
        var canvas = button.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var at = canvas.CanvasToPicture((corners[0] + corners[2]) / 2);
        Host.Script.Click(Host.NextFrame, at);
        Host.Step(2);
    }

    public void Press(Pylo.Platform.Input.Key key)
    {
        Host.Script.Key(Host.NextFrame, key);
        Host.Step(2);
    }

    public void Dispose()
    {
        TournamentPlatform.Reset();
        Host.Dispose();
        Folder.Dispose();
        TournamentLock.Gate.Release();
    }
}

/// <summary>Held by every test that touches the process-wide stand-in (the window test runs in another collection).</summary>
static class TournamentLock
{
    public static readonly SemaphoreSlim Gate = new(1, 1);
}
