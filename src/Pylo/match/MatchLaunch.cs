using Pylo.Platform.Input;
using Pylo.Platform.Tournament;

namespace Pylo;

/// <summary>
/// Entering a match straight from the command line: the entry scene then asks the tournament
/// stand-in for a match on a template, skipping its lobby; the match begins through the
/// tournament controller as one from the lobby would.
/// </summary>
public static class MatchLaunch
{
    public static bool Requested { get; private set; }
    /// <summary>The seed asked for; null: the template's seed, else a random one.</summary>
    public static long? Seed { get; private set; }
    /// <summary>The template asked for; null: the first.</summary>
    public static string? TemplateId { get; private set; }
    public static Pylo_Enum.ePlayMode Mode { get; private set; } = Pylo_Enum.ePlayMode.Life1;
    public static bool AutoPlay { get; private set; }
    /// <summary>The seeded human-like player of the match (<c>--player human</c>), or null.</summary>
    public static HumanPlayer.Profile? Human { get; set; }

    public static void Request(long? seed, Pylo_Enum.ePlayMode mode, bool autoPlay, string? templateId = null)
    {
        Requested = true;
        Seed = seed;
        TemplateId = templateId;
        Mode = mode;
        AutoPlay = autoPlay;
    }

    /// <summary>Chooses the play mode and has the platform begin the match (the controller then loads "InGame").</summary>
    public static void BeginMatch()
    {
        BF_DataManager.Instance.gameMode = Mode;
        if (AutoPlay)
        {
            var app = BF_App.Instance;
            if (app.GetComponent<AutoPlayer>() == null) app.AddComponent<AutoPlayer>();
        }
        TournamentPlatform.LaunchMatch(SkillzGameController.Instance, TemplateId, Seed);
        // Seeded by the match: the same match and the same player give the same taps.
        if (!AutoPlay && Human != null) HumanPlayer.Attach(BF_App.Instance, Human, TournamentPlatform.MatchSeed ?? 0);
    }

    internal static void ResetForTests()
    {
        Requested = false; AutoPlay = false; Human = null; Seed = null; TemplateId = null; Mode = Pylo_Enum.ePlayMode.Life1;
    }
}

/// <summary>
/// The developer auto play: keeps the tower's auto play on, and presses through the tutorial and
/// the result's submit button the way a player would, with a click after a moment to read.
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
        var status = _screen?.GetStatus();
        if (status is null or eInGameStatus.Tutorial
            && EngineObject.FindObjectOfType<Popup_Tutorial>() is { btnNext: { IsActiveAndEnabled: true } next } tutorial)
            PressAfterReading(next, tutorial.step);
        else if (status == eInGameStatus.Result && _screen!.popupResult.btnSubmitScore is { IsActiveAndEnabled: true } submit)
            PressAfterReading(submit, -2);
        else _pageSince = -1;
    }

    /// <summary>One click on <paramref name="button"/> once it has shown for <see cref="readSeconds"/>; <paramref name="page"/> tells pages apart.</summary>
    void PressAfterReading(Button button, int page)
    {
        double now = EngineHost.Current.Clock.UnscaledTimeAsDouble;
        if (_pageSince < 0 || _pageStep != page) { _pageSince = now; _pageStep = page; return; }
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
