using Pylo.Platform.Hosting;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tournament;

/// <summary>
/// The stand-in's own interface on a host: one top-most screen canvas that survives scene loads,
/// a full-screen veil that takes every pointer press meant for the game beneath, and one screen
/// at a time (lobby, match found, results, history). Keys are read after the UI's pointer
/// routing (<see cref="Order"/>), before any game code of the frame. Everything runs on real
/// time, so it works while the game's time scale is 0.
/// </summary>
public sealed class TournamentInterface : FrameSystem
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 30000;

    GameObject? _root;
    Canvas? _canvas;
    LobbyScreen? _lobby;
    MatchFoundScreen? _found;
    ResultsScreen? _results;
    HistoryScreen? _history;
    LeaderboardScreen? _leaderboard;
    TournamentScreen? _showing;
    int _backTakenFrame = -1;
    MenuMusicPlayer? _musicPlayer;

    MenuMusicPlayer Music => _musicPlayer ??= new MenuMusicPlayer(Host);

    /// <summary>The stand-in of this interface's host.</summary>
    internal TournamentPlatform Platform => Host.GetSystem<TournamentPlatform>();

    public override int Order => 101;

    public bool IsShowing => _showing != null;
    public bool BackKeyTakenThisFrame => _backTakenFrame == Host.Clock.FrameCount;

    /// <summary>The screen showing, by its name ("Lobby", "MatchFound", "Results", "History"), or null.</summary>
    public string? ShowingScreen => _showing?.Name;

    public Canvas? Canvas => _canvas;
    internal LobbyScreen? Lobby => _lobby;

    void Build()
    {
        if (_root is { IsDestroyed: false }) return;
        Host.MakeCurrent();
        _root = new GameObject("TournamentInterface", new RectTransform());
        EngineObject.DontDestroyOnLoad(_root);
        _canvas = _root.AddComponent<Canvas>();
        _canvas.SortingOrder = SortingOrder;
        var veil = TournamentUiKit.Stretch("Veil", _root.Transform);
        TournamentUiKit.Fill(veil.GameObject, TournamentUiKit.Veil, raycast: true);
        _lobby = new LobbyScreen(this, _root.Transform);
        _found = new MatchFoundScreen(this, _root.Transform);
        _results = new ResultsScreen(this, _root.Transform);
        _history = new HistoryScreen(this, _root.Transform);
        _leaderboard = new LeaderboardScreen(this, _root.Transform);
        Platform.EnterFailed += () => { if (_showing == _lobby) _lobby?.ShowEnterProblem(); };
        _root.SetActive(false);
    }

    void Show(TournamentScreen screen)
    {
        Build();
        foreach (var s in new TournamentScreen?[] { _lobby, _found, _results, _history, _leaderboard })
            if (s != null && s != screen) s.Root.SetActive(false);
        _root!.SetActive(true);
        screen.Root.SetActive(true);
        _showing = screen;
        ApplyMusicVolume();
        Music.Play(Platform.MenuMusic);
    }

    public void ShowLobby() { Build(); _lobby!.Refresh(); Show(_lobby); }

    internal void ShowMatchFound(TournamentMatch match) { Build(); _found!.Set(match); Show(_found); }

    internal bool IsShowingMatchFound(TournamentMatch match) => _showing == _found && _found?.Match == match;

    internal void ShowResults(MatchResult result) { Build(); _results!.Set(result); Show(_results); }

    /// <summary>Shows <paramref name="result"/> again if Results shows its match now.</summary>
    internal void RefreshResults(MatchResult result)
    {
        if (_showing == _results && _results!.Showing?.Match.Id == result.Match.Id) _results.Set(result);
    }

    public void ShowHistory() { Build(); _history!.Refresh(); Show(_history); }

    /// <summary>The leaderboard of <paramref name="template"/>.</summary>
    internal void ShowLeaderboard(MatchTemplate template) { Build(); _leaderboard!.Set(template); Show(_leaderboard); }

    /// <summary>Hides every screen (and the veil); the menu music stops when asked.</summary>
    public void HideAll(bool stopMusic)
    {
        _showing = null;
        _root?.SetActive(false);
        if (stopMusic) _musicPlayer?.Stop();
    }

    /// <summary>The platform's music volume on the music bus, which the menu music plays on.</summary>
    internal void ApplyMusicVolume()
    {
        if (IsShowing) Music.SetBusVolume(Platform.Settings.MusicBus, Platform.MusicVolume);
    }

    internal void Destroy()
    {
        HideAll(stopMusic: true);
        if (_root is { IsDestroyed: false }) EngineObject.DestroyImmediate(_root);
        _root = null;
        _lobby = null; _found = null; _results = null; _history = null; _leaderboard = null;
    }

    protected override void EarlyUpdate()
    {
        var screen = _showing;
        if (screen == null) return;
        if (Host.InputState.Wheel != 0) screen.OnWheel(Host.InputState.Wheel);
        if (_showing != screen) return;
        var keys = Host.InputState.KeysDown;
        if (keys.Contains(Key.Escape))
        {
            _backTakenFrame = Host.Clock.FrameCount;
            screen.OnBack();
        }
        else
        {
            foreach (var k in keys.ToArray())
            {
                if (_showing != screen) break; // a key changed the screen: the rest were meant for this one
                if (k is Key.Enter or Key.KeypadEnter && !Input.Input.IsConfirm(Host.InputState)) continue; // Alt+Enter is the window's
                screen.OnKey(k);
            }
        }
    }

    public override void Dispose()
    {
        _musicPlayer?.Stop();
        _showing = null;
        _root = null;
    }
}
