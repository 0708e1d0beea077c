using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

/// <summary>
/// A transform that places a UI element as a rectangle relative to its parent's rectangle.
/// Units are the canvas's reference units (1080 across a screen canvas), y up, x right. An
/// element's own space has its origin at its <see cref="Pivot"/>; the parent's space at the
/// parent's pivot.
/// <para>
/// The anchors are normalised points of the parent rectangle (0,0 bottom left, 1,1 top right).
/// Size = parent size × (AnchorMax − AnchorMin) + <see cref="SizeDelta"/>. The pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point (the anchors' box, interpolated
/// by the pivot). <see cref="Transform.LocalPosition"/> is kept equal to that pivot position in
/// the parent's space; writing LocalPosition directly moves the element and is read back as a new
/// anchored position. Local scale and rotation apply about the pivot, for drawing and hit tests.
/// </para>
/// </summary>
public partial class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    // The local position this transform last wrote; a different value means someone else wrote it.
    Vector2 _written;
    internal int layoutVersion;

    public Vector2 AnchorMin { get => _anchorMin; set => Change(() => _anchorMin = value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Change(() => _anchorMax = value); }
    public Vector2 Pivot { get => _pivot; set => Change(() => _pivot = value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Change(() => _sizeDelta = value); }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(ParentRect()); return _anchoredPosition; }
        set => Change(() => _anchoredPosition = value);
    }

    /// <summary>Offset of the rectangle's lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            Change(() => { _sizeDelta -= delta; _anchoredPosition += delta * (Vector2.One - _pivot); });
        }
    }

    /// <summary>Offset of the rectangle's upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            Change(() => { _sizeDelta += delta; _anchoredPosition += delta * _pivot; });
        }
    }

    /// <summary>The rectangle in this element's own space (origin at the pivot).</summary>
    public Rect LocalRect => LocalRectIn(ParentRect());

    /// <summary>
    /// The rectangle in the parent's space (origin at the parent's pivot), before this element's
    /// own scale and rotation.
    /// </summary>
    public Rect Rect
    {
        get
        {
            var pr = ParentRect();
            Sync(pr);
            var r = LocalRectIn(pr);
            return new Rect(r.X + _written.X, r.Y + _written.Y, r.Width, r.Height);
        }
    }

    public Vector2 Size => LocalRect.Size;

    /// <summary>Fills the parent: anchors 0..1, offsets 0.</summary>
    public void SetStretch()
    {
        Change(() => { _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero; });
    }

    /// <summary>Sets the size delta so that the rectangle gets this size under the current anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var ps = ParentRect().Size;
        SizeDelta = size - ps * (_anchorMax - _anchorMin);
    }

    public void SetSize(float width, float height) => SetSize(new Vector2(width, height));

    /// <summary>Both anchors at one normalised point of the parent (a fixed-size element).</summary>
    public void SetAnchor(Vector2 point) => Change(() => { _anchorMin = point; _anchorMax = point; });

    void Change(Action set)
    {
        var pr = ParentRect();
        Sync(pr);   // absorb a direct LocalPosition write first
        set();
        layoutVersion++;
        Sync(pr);
    }

    /// <summary>The parent's rectangle in the parent's own space; empty at the origin for a root.</summary>
    internal Rect ParentRect() => Parent is RectTransform p ? p.LocalRect : default;

    internal Rect LocalRectIn(Rect parent)
    {
        var size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    Vector2 AnchorReference(Rect parent) => parent.Min + parent.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    /// <summary>Keeps LocalPosition and the anchored position in agreement for this parent rectangle.</summary>
    internal void Sync(Rect parent)
    {
        var lp = LocalPosition;
        var reference = AnchorReference(parent);
        if (lp.X != _written.X || lp.Y != _written.Y) _anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
        var want = reference + _anchoredPosition;
        _written = want;
        if (want.X != lp.X || want.Y != lp.Y) LocalPosition = new Vector3(want, lp.Z);
    }

    /// <summary>Used by a root canvas to set its size without the layout bookkeeping.</summary>
    internal void Drive(Vector2 size)
    {
        if (_anchorMin == Vector2.Zero && _anchorMax == Vector2.Zero && _sizeDelta == size) return;
        _anchorMin = _anchorMax = Vector2.Zero;
        _sizeDelta = size;
        layoutVersion++;
    }

    protected internal override void CopyFrom(Transform o)
    {
        base.CopyFrom(o);
        if (o is not RectTransform r) return;
        _anchorMin = r._anchorMin; _anchorMax = r._anchorMax; _pivot = r._pivot;
        _anchoredPosition = r._anchoredPosition; _sizeDelta = r._sizeDelta; _written = r._written;
    }
}
