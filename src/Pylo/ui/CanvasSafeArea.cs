using Pylo.Platform.Ui;

namespace Pylo;

/// <summary>
/// Shrinks a UI panel to the screen's safe area by its anchors, once, before its first frame.
/// Safe areas are screen pixels with the origin at the bottom left. On the desktop the safe area
/// is the whole letterboxed picture, so the panel fills its parent.
/// </summary>
public class CanvasSafeArea : Component
{
    /// <summary>The panel to fit; the component's own rectangle unless set.</summary>
    public RectTransform? panel;

    // Stands in for the editor's reset, which takes the own rectangle when the component is added.
    protected override void Awake() => panel ??= Transform as RectTransform;

    protected override void Start() => TrySafeArea();

    public void TrySafeArea() => ApplySafeArea(GetSafeArea());

    /// <summary>The screen's safe area (x, y, width, height) in pixels: the whole picture here.</summary>
    public static Rect GetSafeArea() => new(0, 0, Screen.Width, Screen.Height);

    /// <summary>Anchors the panel to <paramref name="area"/> relative to the full screen; offsets stay as authored.</summary>
    public void ApplySafeArea(Rect area)
    {
        if (panel == null) return;
        float w = Screen.Width, h = Screen.Height;
        if (w <= 0 || h <= 0) return;
        panel.AnchorMin = new Vector2(area.X / w, area.Y / h);
        panel.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }

    /// <summary>Developer simulation of a notched 1125×2436 phone held upright.</summary>
    public void TryiPhoneXSafeArea() => ApplySafeArea(new Rect(0, 102, Screen.Width, 2202));

    /// <summary>Developer simulation of the same phone held sideways.</summary>
    public void TryiPhoneXLandscapeSafeArea() => ApplySafeAreaiPhoneXLandScape(new Rect(100, 20, 2436, 1125));

    /// <summary>Fills the parent, then insets the panel by the area's left and bottom margins (pixels used as units).</summary>
    public void ApplySafeAreaiPhoneXLandScape(Rect area)
    {
        if (panel == null) return;
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta -= new Vector2(area.X, area.Y);
        panel.AnchoredPosition += new Vector2(0, area.Y * 0.5f);
    }
}
