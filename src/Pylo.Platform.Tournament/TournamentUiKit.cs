using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tournament;

/// <summary>
/// The interface's small builders over the shared look (<see cref="LookKit"/>) in the game's
/// palette (<see cref="TournamentSettings.Palette"/>): reference units of the 1080×1920 canvas, y up.
/// </summary>
static class TournamentUiKit
{
    /// <summary>The look of the stand-in of the current host: the game's, else the engine's default.</summary>
    public static UiPalette Palette => (Hosting.EngineHost.HasCurrent ? TournamentPlatform.Current.Settings.Palette?.Invoke() : null) ?? UiPalette.Default;

    public static readonly Color Veil = Color.FromHex("#070A14").WithAlpha(0.82f);
    public static Color Panel => Palette.Panel;
    /// <summary>A card or row on a panel: between the panel and the quiet buttons.</summary>
    public static Color Card => Color.Lerp(Palette.Panel, Palette.Quiet, 0.45f);
    public static Color Ink => Palette.Ink;
    public static Color Muted => Palette.Muted;
    public static Color Accent => Palette.Accent;
    public static Color Gold => Palette.Gold;
    public static Color Warn => Palette.Warn;
    public static Color Quiet => Palette.Quiet;
    public static Color DarkInk => Palette.OnAccent;

    const float CornerRadius = 28;

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size) => LookKit.Rect(name, parent, position, size);

    public static RectTransform Stretch(string name, Transform parent) => LookKit.Stretch(name, parent);

    /// <summary>A colour fill; <paramref name="radius"/> (units) rounds its corners.</summary>
    public static Image Fill(GameObject go, Color color, bool rounded = false, bool raycast = false, float radius = CornerRadius)
    {
        Image img;
        if (rounded) img = LookKit.MakeRounded(go, color, radius);
        else { img = go.AddComponent<Image>(); img.Color = color; }
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Box(string name, Transform parent, Vector2 position, Vector2 size, Color color) =>
        Fill(Rect(name, parent, position, size).GameObject, color, rounded: true);

    public static Text Label(string name, Transform parent, string value, float size, Vector2 position, Vector2 box,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        LookKit.Label(name, parent, value, size, position, box, Palette, color, alignment);

    /// <summary>A screen's card: the shared look's rounded panel with the accent rim.</summary>
    public static Transform PanelCard(string name, Transform parent, Vector2 position, Vector2 size) =>
        LookKit.Card(name, parent, position, size, Palette);

    /// <summary>A bold heading (white unless told).</summary>
    public static Text Heading(string name, Transform parent, string value, float size, Vector2 position, Vector2 box, Color? color = null) =>
        LookKit.Heading(name, parent, value, size, position, box, Palette, color);

    /// <summary>A rounded button with a bold caption: dark on the accent, else <paramref name="ink"/>.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 position, Vector2 size,
        Color color, Action onClick, float fontSize = 52, Color? ink = null)
    {
        var button = LookKit.Button(name, parent, caption, position, size, color, Palette, fontSize, ink);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider 0..1 with a track, a fill and a round handle.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 position, float width, float value, Action<float> changed)
    {
        var rt = Rect(name, parent, position, new Vector2(width, 80));
        var hit = Fill(rt.GameObject, Color.Clear, raycast: true); // the whole strip takes the pointer
        var track = Rect("Track", rt, Vector2.Zero, new Vector2(width - 60, 18));
        Fill(track.GameObject, Quiet, rounded: true, radius: 9);
        var fillArea = Stretch("Fill Area", track);
        var fill = Stretch("Fill", fillArea);
        Fill(fill.GameObject, Accent, rounded: true, radius: 9);
        var handleArea = Stretch("Handle Area", track);
        // The slider stretches the handle over its area's height; the size delta adds the rest up to 56.
        var handle = Rect("Handle", handleArea, Vector2.Zero, new Vector2(56, 56 - 18));
        handle.AnchorMin = new Vector2(0, 0); handle.AnchorMax = new Vector2(0, 1);
        Fill(handle.GameObject, Ink, rounded: true);
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle.GameObject.GetComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.SetValueWithoutNotify(value);
        slider.OnValueChanged.AddListener(changed);
        _ = hit;
        return slider;
    }
}
