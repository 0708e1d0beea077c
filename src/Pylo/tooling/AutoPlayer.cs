using Pylo.Platform.Input;

namespace Pylo;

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
        // A replay plays its own taps (the tower ignores the auto play then); the pages are still pressed through.
        if (_tower != null && _tower.tapScript == null) _tower.isAutoPlay = true;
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
