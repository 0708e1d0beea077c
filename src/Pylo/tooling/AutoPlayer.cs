using Pylo.Platform.Input;

namespace Pylo;

/// <summary>
/// The developer auto play: keeps the tower's auto play on (or, for a replay, hands the tower the
/// replay's taps), and presses through the tutorial and the result's submit button the way a
/// player would, with a click after a moment to read.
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
        // A replay plays its own taps; the pages are still pressed through.
        if (_tower != null && MatchLaunch.Schedule is { } schedule) _tower.replaySchedule ??= schedule;
        else if (_tower != null) _tower.isAutoPlay = true;
        if (!EngineObject.IsAlive(_screen))
        {
            _screen = EngineObject.FindObjectOfType<InGame_Ui>();
            if (_screen != null && MatchLaunch.Schedule != null) ReplayBadge(_screen.Transform);
        }
        var status = _screen?.GetStatus();
        if (status is null or eInGameStatus.Tutorial
            && EngineObject.FindObjectOfType<Popup_Tutorial>() is { btnNext: { IsActiveAndEnabled: true } next } tutorial)
            PressAfterReading(next, tutorial.step);
        else if (status == eInGameStatus.Result && _screen!.popupResult.btnSubmitScore is { IsActiveAndEnabled: true } submit)
            PressAfterReading(submit, -2);
        else _pageSince = -1;
    }

    /// <summary>A "REPLAY" pill at the foot of the match screen: a spectator sees whose taps these are not.</summary>
    static void ReplayBadge(Transform screen)
    {
        var pill = Blueprints.HudKit.Panel("ReplayBadge", screen, Blueprints.HudKit.Bottom, new Vector2(0, 110), new Vector2(320, 86), Blueprints.HudKit.Shade, 43f);
        Blueprints.HudKit.Label("Text", pill.Transform, Blueprints.HudKit.Centre, Vector2.Zero, new Vector2(320, 86), 46f, Blueprints.HudKit.Gold, shadow: 0)
            .Value = Blueprints.HudKit.Term("InGame_Replay");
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
        // A replay's check lays the UI out only for clicks: place this one on the layout as it stands.
        host.GetSystem<UiSystem>().RefreshLayout();
        var rt = (RectTransform)button.Transform;
        var canvas = button.GameObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var corners = rt.GetCanvasCorners();
        var centre = canvas.CanvasToPicture((corners[0] + corners[2]) / 2);
        _script ??= ScriptedInput.On(host);
        _script.Click(host.Clock.FrameCount + 1, centre);
    }
}
