using System.Numerics;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

public sealed partial class UiSystem
{
    readonly PointerEventData _event = new();
    readonly List<GameObject> _hoverChain = new(), _newChain = new();
    GameObject? _pressTarget, _clickTarget, _dragTarget;
    Vector2 _lastPosition;

    /// <summary>
    /// Real seconds and picture pixels within which a press follows the one before as the next
    /// click of a double (or triple) click, as desktops count them.
    /// </summary>
    public const float DoubleClickSeconds = 0.5f, DoubleClickPixels = 8f;

    // The run of quick presses at one spot, and the target its first press landed on.
    double _runPressAt = double.NegativeInfinity;
    Vector2 _runPressPosition;
    GameObject? _runTarget;

    /// <summary>The top-most raycast target under the pointer this frame.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>The pointer is over a UI raycast target (game input should ignore it then).</summary>
    public bool IsPointerOverUi => Hovered != null;

    /// <summary>The last pressed selectable, until a press lands elsewhere.</summary>
    public Selectable? CurrentSelected { get; private set; }

    void Route(InputState input)
    {
        var pos = input.PointerPosition;
        var hit = Raycast(pos);
        Hovered = hit;
        var hitObject = hit?.GameObject;
        var e = _event;
        e.Position = pos;
        e.Delta = pos - _lastPosition;
        e.HitGraphic = hit;
        UpdateHover(hitObject, e);

        if (input.PointerPressed)
        {
            e.PressPosition = pos;
            e.IsPressed = true;
            var down = FindHandler<IPointerDownHandler>(hitObject);
            _clickTarget = FindHandler<IPointerClickHandler>(hitObject);
            _pressTarget = down ?? _clickTarget;
            if (IsCarriedOver(pos, _pressTarget))
            {
                // The next click of a double click whose first one opened what is under it now:
                // meant for what the first one pressed, so it presses nothing here.
                _pressTarget = _clickTarget = _dragTarget = null;
                down = null;
                hitObject = null;
            }
            else _dragTarget = FindHandler<IDragHandler>(hitObject);
            e.PointerPress = _pressTarget;
            Select(FindHandler<Selectable>(hitObject)?.GetComponent<Selectable>());
            Send<IPointerDownHandler>(down, h => h.OnPointerDown(e));
        }
        else if (input.PointerHeld && e.Delta != Vector2.Zero && _dragTarget != null)
            Send<IDragHandler>(_dragTarget, h => h.OnDrag(e));

        if (input.PointerReleased)
        {
            var press = _pressTarget;
            var click = _clickTarget;
            _pressTarget = _clickTarget = _dragTarget = null;
            e.IsPressed = false;
            Send<IPointerUpHandler>(press, h => h.OnPointerUp(e));
            if (click != null && FindHandler<IPointerClickHandler>(hitObject) == click)
                Send<IPointerClickHandler>(click, h => h.OnPointerClick(e));
            e.PointerPress = null;
        }
        _lastPosition = pos;
    }

    /// <summary>
    /// True for a press that follows the one before within <see cref="DoubleClickSeconds"/> and
    /// <see cref="DoubleClickPixels"/> but lands on another target than the first press of that
    /// run: a screen opened under the pointer between the clicks. Quick taps on one target (the
    /// match's touch panel) stay presses.
    /// </summary>
    bool IsCarriedOver(Vector2 pos, GameObject? target)
    {
        double now = Host.Clock.UnscaledTimeAsDouble;
        bool inRun = now - _runPressAt <= DoubleClickSeconds && Vector2.Distance(pos, _runPressPosition) <= DoubleClickPixels;
        _runPressAt = now;
        _runPressPosition = pos;
        if (!inRun) _runTarget = target;
        return inRun && target != _runTarget;
    }

    void UpdateHover(GameObject? hit, PointerEventData e)
    {
        _newChain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _newChain.Add(t.GameObject);
        foreach (var old in _hoverChain)
            if (!_newChain.Contains(old) && !old.IsDestroyed) Send<IPointerExitHandler>(old, h => h.OnPointerExit(e));
        for (int i = _newChain.Count - 1; i >= 0; i--)
            if (!_hoverChain.Contains(_newChain[i])) Send<IPointerEnterHandler>(_newChain[i], h => h.OnPointerEnter(e));
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    void Select(Selectable? s)
    {
        if (CurrentSelected == s) return;
        var old = CurrentSelected;
        CurrentSelected = s;
        if (old != null && !old.IsDestroyed) old.SetSelected(false);
        s?.SetSelected(true);
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an enabled component of type T.</summary>
    static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    void Send<T>(GameObject? target, Action<T> call) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        foreach (var c in target.components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception ex) { Host.ReportError(ex, $"UI handler {c}"); }
        }
    }
}
