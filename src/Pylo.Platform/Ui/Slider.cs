/*
 * Keeps a number within two limits and shows it by moving the anchors of a fill and a handle
 * rectangle. Value changes from code, the limits and the pointer meet in Set, which clamps,
 * stores, redraws and then notifies if asked. Pointer presses and drags become a 0..1 share of an
 * area rectangle, and NormalizedValue turns that into a value. The pressed and interactable state
 * comes from the base class, so the overrides call it first.
 */
using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing (the value
/// jumps to the pointer) and dragging along the slider. <see cref="FillRect"/> is stretched from
/// the start to the value and <see cref="HandleRect"/> anchored at the value, both through their
/// anchors inside their parents; the pointer is measured against the handle's parent rectangle
/// (else the fill's parent, else the slider's own).
/// </summary>
public class Slider : Selectable, IDragHandler
{
    float _min, _max = 1f, _value;
    bool _wholeNumbers;
    SliderDirection _direction;

    public UiEvent<float> OnValueChanged { get; private set; } = new();
    /// <summary>
    /// Assigning either rectangle moves nothing by itself; it takes its anchors at the next
    /// UpdateVisuals, such as on enable.
    /// </summary>
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>
    /// UpdateVisuals runs even when the value survives clamping, because its share of the range
    /// still moves: value 5 in 0..10 sits at 0.5, but in 0..20 at 0.25.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value mapped to 0..1 between the limits (0 when they are equal).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    float Clamp(float v)
    {
        // The limits may be given in either order; Math.Clamp throws when its minimum exceeds its
        // maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Ties round to the even number, so 2.5 becomes 2.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float value, bool notify)
    {
        // NaN passes through Clamp and equals nothing, itself included, so it would be stored and
        // notified on every call.
        if (float.IsNaN(value)) return;
        float v = Clamp(value);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        // Listeners run last, so they read the new value and anchors; one that writes the same
        // value back stops at the equality test.
        if (notify) OnValueChanged.Invoke(v);
    }

    bool Horizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect != null && !FillRect.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // With n = 0.25 the fill spans 0..0.25, or 0.75..1 when reversed.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect != null && !HandleRect.IsDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1 - n : n;
            Set(ref min, axis, at); Set(ref max, axis, at);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
        static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) FollowPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        // A press made while not interactable never sets IsPressed, so its drag is ignored even if
        // the slider is enabled midway.
        if (IsInteractable() && IsPressed) FollowPointer(e.Position);
    }

    void FollowPointer(Vector2 picturePoint)
    {
        var area = HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? Transform as RectTransform;
        if (area == null || !area.PictureToLocal(picturePoint, out var local)) return;
        var r = area.LocalRect;
        // Local points count from the pivot, so the rectangle's minimum is subtracted; an area
        // without extent gives 0 instead of dividing by zero.
        float n = Horizontal ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0);
        NormalizedValue = Reversed ? 1 - n : n;
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        var source = OnValueChanged;
        // The clone gets its own event, so listeners added to it later do not join the one it held
        // on entry.
        OnValueChanged = new UiEvent<float>();
        OnValueChanged.CopyListenersFrom(source.Listeners, context);
    }
}
