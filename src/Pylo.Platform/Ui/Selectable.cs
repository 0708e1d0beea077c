using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

/// <summary>
/// Base of the interactive controls. Tracks the pointer (over it, pressed on it) and whether it
/// is the last pressed control, and derives the state: Disabled when not interactable (itself or
/// a canvas group above), else Pressed, Highlighted, Selected, Normal in that precedence. Every
/// change calls <see cref="DoStateTransition"/>, which by default tints
/// <see cref="TargetGraphic"/> with the state's colour of <see cref="Colors"/>.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool _interactable = true, _pointerInside, _pointerDown, _selected;
    SelectionState? _shown;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public Transition Transition { get; set; } = Transition.ColorTint;

    /// <summary>The graphic tinted by the default transition.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; if (!value) _pointerDown = false; Refresh(false); }
    }

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_pointerInside) return SelectionState.Highlighted;
            return _selected ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    /// <summary>True while the pointer that went down on this control is held.</summary>
    public bool IsPressed => _pointerDown;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        GameObject.World.Host.GetSystem<UiSystem>().selectables.Add(this);
        Refresh(true);
    }

    protected internal override void OnDisable()
    {
        GameObject.World.Host.GetSystem<UiSystem>().selectables.Remove(this);
        _pointerDown = _pointerInside = _selected = false;
        _shown = null;
    }

    /// <summary>Re-reads the state and transitions when it changed (or always when <paramref name="instant"/>).</summary>
    protected void Refresh(bool instant)
    {
        if (GameObject == null || !IsActiveAndEnabled) return;
        var s = CurrentSelectionState;
        if (!instant && _shown == s) return;
        _shown = s;
        DoStateTransition(s, instant);
    }

    /// <summary>Shows <paramref name="state"/>; <paramref name="instant"/> skips the fade (on enable).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != Transition.ColorTint || TargetGraphic == null || TargetGraphic.IsDestroyed) return;
        var c = Colors;
        TargetGraphic.CrossFadeColor(c.For(state) * c.ColorMultiplier, instant ? 0f : c.FadeDuration, true, true);
    }

    /// <summary>Called by the UI system when a press lands on another control (or on nothing).</summary>
    internal void SetSelected(bool selected) { _selected = selected; Refresh(false); }

    /// <summary>Re-evaluates the state each frame (canvas groups may change without telling).</summary>
    internal void Poll() => Refresh(false);

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData e) { _pointerDown = false; Refresh(false); }
    public virtual void OnPointerEnter(PointerEventData e) { _pointerInside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData e) { _pointerInside = false; Refresh(false); }

    protected internal override void OnCloned(CloneContext context)
    {
        _pointerDown = _pointerInside = _selected = false;
        _shown = null;
        if (TargetGraphic != null) TargetGraphic = context.Remap(TargetGraphic);
    }
}
