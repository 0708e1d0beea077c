using Pylo.Platform.Ui;

namespace Pylo;

/// <summary>
/// Lets a child of a <see cref="CanvasSafeArea"/> panel (stretched over it, or a bar along its
/// bottom edge) reach back over the margins the panel left out, once, before its first frame.
/// </summary>
public partial class CanvasSafeAreaIgnore : Component
{
    /// <summary>The object to stretch back; the component's own rectangle unless set.</summary>
    public RectTransform? rect;

    public StretchType _stretchType;

    protected override void Awake() => rect ??= Transform as RectTransform;

    protected override void Start() => SetSafeAreaIgnore();

    public void SetSafeAreaIgnore()
    {
        if (!IsStretchObject()) return;
        var s = CanvasSafeArea.GetSafeArea();
        if (_stretchType == StretchType.Full)
        {
            rect!.SizeDelta = new Vector2(2 * s.X, s.Y);
            rect.AnchoredPosition = new Vector2(0, -0.5f * s.Y);
        }
        else
        {
            rect!.SizeDelta = new Vector2(2 * s.X, rect.SizeDelta.Y);
        }
    }

    /// <summary>Classifies <see cref="rect"/> as stretched over its parent or along its bottom edge, recording which.</summary>
    public bool IsStretchObject()
    {
        if (rect == null) return false;
        if (Near(rect.AnchorMin, Vector2.Zero) && Near(rect.AnchorMax, Vector2.One))
        {
            _stretchType = StretchType.Full;
            return true;
        }
        if (Near(rect.AnchorMin, Vector2.Zero) && Near(rect.AnchorMax, new Vector2(1, 0)) && Near(rect.Pivot, new Vector2(0.5f, 0)))
        {
            _stretchType = StretchType.Horizontal;
            return true;
        }
        return false;
    }

    /// <summary>Developer check: the values that undo the simulated landscape inset of <see cref="CanvasSafeArea"/>.</summary>
    public void TrySafeAreaIgnoreTest()
    {
        if (rect == null) return;
        rect.SizeDelta = new Vector2(100, 20);
        rect.AnchoredPosition = new Vector2(0, -10);
    }

    // Approximate vector equality: closer than 1e-5 units.
    static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;
}
