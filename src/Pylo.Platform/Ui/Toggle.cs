using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>, <see cref="Graphic"/> (the check mark)
/// fades in when on and out when off, and <see cref="OnValueChanged"/> reports each change.
/// In a <see cref="ToggleGroup"/>, turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn = true;
    ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown when on (by its cross-fade alpha).</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (value != null && IsActiveAndEnabled) value.Register(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    /// <summary>Changes the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The group keeps one toggle on unless it allows switching all off.
        if (!value && _group != null && _group.IsActiveAndEnabled && !_group.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowGraphic(false);
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowGraphic(bool instant)
    {
        if (Graphic != null && !Graphic.IsDestroyed && Graphic.GameObject != null)
            Graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowGraphic(true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        var source = OnValueChanged;
        OnValueChanged = new UiEvent<bool>();
        OnValueChanged.CopyListenersFrom(source.Listeners, context);
    }
}
