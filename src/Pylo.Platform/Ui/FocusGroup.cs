using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Ui;

/// <summary>
/// Keyboard (and gamepad) focus among the buttons of a popup. Of the enabled groups the one
/// enabled last takes the keys (the UI system reads them before the frame's game code): Tab,
/// the arrows and the d-pad move the focus through its shown, interactable buttons in hierarchy
/// order; Enter presses the focused one, or <see cref="DefaultButton"/> while none has the focus.
/// A ring drawn over the focused button shows it once the focus was moved by a key, until the
/// pointer is pressed.
/// </summary>
public sealed class FocusGroup : Component
{
    const int RingTexels = 64, RingCorner = 26, RingThickness = 7;
    /// <summary>Reference units the ring stands out from the button's edge.</summary>
    const float RingMargin = 12f;
    static readonly Color RingColor = Color.FromHex("#FFE27A");
    /// <summary>One texture per host: a texture keeps its upload to one window's GL context, which goes with that window.</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Hosting.EngineHost, Texture> RingOfHost = new();

    Image? _ring;

    /// <summary>What Enter presses while no button has the focus (a dialog's confirming button); null: nothing.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>The button with the focus, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True while the ring shows over <see cref="Focused"/>.</summary>
    public bool RingShown => _ring is { IsDestroyed: false } r && r.GameObject.ActiveSelf;

    protected internal override void OnEnable()
    {
        Focused = null;
        var ui = GameObject.World.Host.GetSystem<UiSystem>();
        ui.focusGroups.Remove(this);
        ui.focusGroups.Add(this);
    }

    protected internal override void OnDisable()
    {
        GameObject.World.Host.GetSystem<UiSystem>().focusGroups.Remove(this);
        Focused = null;
        ShowRing(false);
    }

    /// <summary>The buttons the focus visits: shown, interactable, in hierarchy order.</summary>
    public List<Button> Buttons() =>
        GameObject.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled && b.IsInteractable()).ToList();

    /// <summary>
    /// Moves the focus <paramref name="step"/> buttons on, wrapping (0 keeps it); from none, or
    /// from a button now hidden, to the default button, else the first.
    /// </summary>
    public void Move(int step)
    {
        var buttons = Buttons();
        int at = Focused == null ? -1 : buttons.IndexOf(Focused);
        if (buttons.Count == 0) Focused = null;
        else if (at < 0) Focused = DefaultButton != null && buttons.Contains(DefaultButton) ? DefaultButton : buttons[0];
        else Focused = buttons[((at + step) % buttons.Count + buttons.Count) % buttons.Count];
    }

    /// <summary>No button has the focus (the pointer took over).</summary>
    public void ClearFocus() => Focused = null;

    /// <summary>Presses the focused button (else the default one) as a click would; false when there is none to press.</summary>
    public bool Press()
    {
        var buttons = Buttons();
        var target = Focused != null && buttons.Contains(Focused) ? Focused
            : DefaultButton != null && buttons.Contains(DefaultButton) ? DefaultButton : null;
        if (target == null) return false;
        target.OnClick.Invoke();
        return true;
    }

    /// <summary>Whether any button of the group can take the keys now.</summary>
    internal bool CanTakeKeys => IsActiveAndEnabled && Buttons().Count > 0;

    /// <summary>Shows the ring over the focused button (when <paramref name="visible"/> and one has the focus), else hides it.</summary>
    internal void ShowRing(bool visible)
    {
        var focused = Focused;
        if (focused != null && (focused.IsDestroyed || !focused.IsActiveAndEnabled)) focused = Focused = null;
        if (!visible || focused == null)
        {
            if (_ring is { IsDestroyed: false } r && r.GameObject.ActiveSelf) r.GameObject.SetActive(false);
            return;
        }
        var ring = _ring is { IsDestroyed: false } ? _ring : _ring = MakeRing();
        // A child of the button, drawn after it and its caption, so it follows the button's moves.
        if (ring.Transform.Parent != focused.Transform)
        {
            ring.Transform.SetParent(focused.Transform, false);
            ring.RectTransform.SetStretch();
            ring.RectTransform.OffsetMin = new Vector2(-RingMargin, -RingMargin);
            ring.RectTransform.OffsetMax = new Vector2(RingMargin, RingMargin);
        }
        ring.Transform.SetAsLastSibling();
        if (!ring.GameObject.ActiveSelf) ring.GameObject.SetActive(true);
    }

    Image MakeRing()
    {
        var go = GameObject.Create<RectTransform>("FocusRing", Transform);
        var img = go.AddComponent<Image>();
        img.Texture = RingOfHost.GetValue(Hosting.EngineHost.Current, _ => MakeRingTexture());
        img.Type = ImageType.Sliced;
        img.Border = new Vector4(RingCorner + 2);
        img.Color = RingColor;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A white rounded-square outline for nine-slicing, with a one-texel soft edge.</summary>
    static Texture MakeRingTexture()
    {
        var tex = new Texture(RingTexels, RingTexels) { Name = "focus-ring" };
        float r = RingCorner, n = RingTexels;
        for (int y = 0; y < RingTexels; y++)
            for (int x = 0; x < RingTexels; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, n - r), cy = Math.Clamp(y + 0.5f, r, n - r);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float outer = Math.Clamp(r - d + 0.5f, 0f, 1f), inner = Math.Clamp(r - RingThickness - d + 0.5f, 0f, 1f);
                tex.SetPixel(x, y, Color.White.WithAlpha(outer - inner));
            }
        tex.Apply();
        return tex;
    }

    protected internal override void OnCloned(CloneContext context)
    {
        _ring = null; // the clone makes its own
        if (DefaultButton != null) DefaultButton = context.Remap(DefaultButton);
        Focused = null;
    }
}
