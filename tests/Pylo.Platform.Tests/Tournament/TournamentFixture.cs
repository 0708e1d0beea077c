using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Tests.Storage;
using Pylo.Platform.Tournament;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Tournament;

/// <summary>Records the platform's two events.</summary>
sealed class Listener : ITournamentListener
{
    public readonly List<TournamentMatch> Begun = new();
    public int Exits;
    public bool? ShowingAtBegin, SeededAtBegin;
    public void OnMatchWillBegin(TournamentMatch match)
    {
        Begun.Add(match);
        ShowingAtBegin = TournamentPlatform.Current.IsInterfaceShowing;
        SeededAtBegin = TournamentPlatform.Current.IsMatchInProgress;
    }
    public void OnTournamentWillExit() => Exits++;
}

/// <summary>A headless host with its own stand-in (in memory until <see cref="Configure"/>) and a temp data folder.</summary>
sealed class TournamentFixture : IDisposable
{
    /// <summary>The game's name for the music bus, which the stand-in is given in its settings.</summary>
    public const string MusicBus = "BusBgm";

    public readonly TempFolder Folder = new();
    public HeadlessHost Host { get; private set; } = new();
    public readonly Listener Listener = new();
    public readonly List<int> Submitted = new();

    /// <summary>The stand-in of <see cref="Host"/>: a new host has a new one.</summary>
    public TournamentPlatform Platform => Host.GetSystem<TournamentPlatform>();

    public TournamentSettings Settings(int failSubmits = 0) => new() { DataFolder = Folder.Path, FailSubmits = failSubmits, MusicBus = MusicBus };

    public void Configure(int failSubmits = 0)
    {
        Platform.Configure(Settings(failSubmits));
        Platform.ScoreSubmitted += Submitted.Add;
    }

    /// <summary>Ends this "process" (the host goes, and its stand-in with it) and starts a new host as the next one would.</summary>
    public void Restart(int failSubmits = 0)
    {
        NewHost();
        Configure(failSubmits);
    }

    /// <summary>Ends this "process" and starts the next one's host, its stand-in not yet configured.</summary>
    public void NewHost()
    {
        Host.Dispose();
        Host = new HeadlessHost();
    }

    public MatchRow Row(ulong id) => Platform.Store!.Match(id)!;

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
        Host.Dispose();
        Folder.Dispose();
    }
}
