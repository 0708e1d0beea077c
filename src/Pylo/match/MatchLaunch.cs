using Pylo.Platform.Input;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// Entering a match straight from the command line (before the tournament's own interface
/// exists): the entry scene then switches to "InGame" with a match in progress on the
/// tournament stand-in, so the random numbers are match-seeded.
/// </summary>
public static class MatchLaunch
{
    public static bool Requested { get; private set; }
    public static long Seed { get; private set; }
    public static Pylo_Enum.ePlayMode Mode { get; private set; } = Pylo_Enum.ePlayMode.Life1;
    public static bool AutoPlay { get; private set; }
    /// <summary>The seeded human-like player of the match (<c>--player human</c>), or null.</summary>
    public static HumanPlayer.Profile? Human { get; set; }

    public static void Request(long? seed, Pylo_Enum.ePlayMode mode, bool autoPlay)
    {
        Requested = true;
        Seed = seed ?? Random.Shared.NextInt64(1, 1_000_000);
        Mode = mode;
        AutoPlay = autoPlay;
    }

    /// <summary>The scene the entry scene moves on to.</summary>
    public static BF_Enum.eGameScene NextScene => Requested ? BF_Enum.eGameScene.InGame : BF_Enum.eGameScene.Title;

    /// <summary>Begins the tournament match and chooses the play mode; called as the switch to "InGame" starts.</summary>
    public static void BeginMatch()
    {
        TournamentPlatform.BeginMatch(Seed);
        BF_DataManager.Instance.gameMode = Mode;
        if (AutoPlay)
        {
            var app = BF_App.Instance;
            if (app.GetComponent<AutoPlayer>() == null) app.AddComponent<AutoPlayer>();
        }
        else if (Human != null) HumanPlayer.Attach(BF_App.Instance, Human, Seed);
    }

    internal static void ResetForTests() { Requested = false; AutoPlay = false; Human = null; Mode = Pylo_Enum.ePlayMode.Life1; }
}

/// <summary>
/// The developer auto play: keeps the tower's auto play on, and presses through the tutorial
/// the way a player would, with a click on its button after a moment to read each page.
/// </summary>
public class AutoPlayer : Component
{
    /// <summary>Real seconds a page stays up before the click.</summary>
    public float readSeconds = 0.8f;
    double _pageSince = -1;
    int _pageStep = -1;

    GameManager? _tower;
    InGame_Ui? _screen;

    // The look-ups are cached (a scene search every frame was most of a headless match's time);
    // the tutorial is looked for only while the screen shows it, or before the match scene is up.
    protected override void Update()
    {
        if (!EngineObject.IsAlive(_tower)) _tower = EngineObject.FindObjectOfType<GameManager>();
        if (_tower != null) _tower.isAutoPlay = true;
        if (!EngineObject.IsAlive(_screen)) _screen = EngineObject.FindObjectOfType<InGame_Ui>();
        if (_screen == null || _screen.GetStatus() == eInGameStatus.Tutorial) PressTutorial();
    }

    void PressTutorial()
    {
        var popup = EngineObject.FindObjectOfType<Popup_Tutorial>();
        var button = popup?.btnNext;
        if (popup == null || button == null || !button.IsActiveAndEnabled) { _pageSince = -1; return; }
        double now = EngineHost.Current.Clock.UnscaledTimeAsDouble;
        if (_pageSince < 0 || _pageStep != popup.step) { _pageSince = now; _pageStep = popup.step; return; }
        if (now - _pageSince < readSeconds) return;
        _pageSince = now + 10; // one click per page
        Click(button);
    }

    ScriptedInput? _script;

    void Click(Button button)
    {
        var host = EngineHost.Current;
        var rt = (RectTransform)button.Transform;
        var canvas = button.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var corners = rt.GetCanvasCorners();
        var centre = canvas.CanvasToPicture((corners[0] + corners[2]) / 2);
        if (_script == null)
        {
            _script = host.InputSource as ScriptedInput ?? new ScriptedInput();
            if (host.InputSource != _script)
                host.InputSource = host.InputSource == null ? _script : new CombinedInput(host.InputSource, _script);
        }
        _script.Click(host.Clock.FrameCount + 1, centre);
    }

    /// <summary>Two input sources polled in turn.</summary>
    sealed class CombinedInput(IInputSource first, ScriptedInput second) : IInputSource
    {
        public void Poll(InputState state, int frame) { first.Poll(state, frame); second.Poll(state, frame); }
    }
}
