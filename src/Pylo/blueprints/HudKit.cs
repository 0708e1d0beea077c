/*
 * Creates the HUD's objects in layers: Rect makes a placed RectTransform, Label, Panel and Picture
 * put a graphic on one, and Btn turns a Panel into a Button with a Label inside. The builders
 * parent what they make and return the component that the caller goes on to set up. Rounded shapes
 * and button colours come from LookKit and typefaces from HudFonts. The term helpers read
 * BF_Localization's instance, so it has to be ready before a layout asks for text.
 */
namespace Pylo.Blueprints;

/// <summary>Small builders for the in-game layouts: rectangles, labels, rounded panels and buttons, in 1080-wide reference units.</summary>
public static class HudKit
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so something hung from Top needs
    /// a negative y to lie inside the picture.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    public static readonly Color Ink = Color.FromHex("#FFFFFF");
    // Dark enough that white, teal and gold on it read at 4.5:1 even over a white picture.
    public static readonly Color Shade = new(0.03f, 0.04f, 0.10f, 0.8f);
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Accent = Color.FromHex("#4FD1C5");
    public static readonly Color Danger = Color.FromHex("#FF5A5A");

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.SetAnchor(anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static RectTransform Stretch(string name, Transform parent)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)go.Transform;
        rt.SetStretch();
        return rt;
    }

    /// <summary>
    /// Leaves the text itself to the caller, through Value. A shadow of 0 adds no TextShadow at
    /// all.
    /// </summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color color, bool bold = true, float shadow = 0.35f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Rect(name, parent, anchor, position, size).GameObject;
        var t = go.AddComponent<Text>();
        t.Font = bold ? HudFonts.Bold : HudFonts.Regular;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Labels lie on top of buttons, so a label that took raycasts would swallow the press
        // meant for the button.
        t.RaycastTarget = false;
        if (shadow > 0)
        {
            var s = go.AddComponent<TextShadow>();
            // The drop grows with the type: 6 units down at size 100.
            s.Offset = new Vector2(0, -fontSize * 0.06f);
            s.ShadowColor = new Color(0, 0, 0, shadow);
        }
        return t;
    }

    /// <summary>A rounded panel (a nine-sliced rounded square; the corner radius in units).</summary>
    /// <summary>Gives a label a dark outline, so that it reads over whatever the picture shows behind it.</summary>
    public static Text Outlined(Text label, float width = 5f)
    {
        var o = label.GameObject.AddComponent<TextOutline>();
        o.Width = width;
        return label;
    }

    /// <summary>
    /// A caller that needs the panel to take presses sets RaycastTarget itself, as Btn does.
    /// </summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 36f)
    {
        var go = Rect(name, parent, anchor, position, size).GameObject;
        return MakeRounded(go, color, radius);
    }

    public static Image MakeRounded(GameObject go, Color color, float radius = 36f)
    {
        return LookKit.MakeRounded(go, color, radius);
    }

    public static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Texture texture, Color color)
    {
        var go = Rect(name, parent, anchor, position, size).GameObject;
        var img = go.AddComponent<Image>();
        img.Texture = texture;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Btn(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string caption, float fontSize = 56f, Color? captionColor = null)
    {
        // Half the height gives fully round ends, up to 48: an 84-high button gets 42, a 124-high
        // one gets 48.
        var img = Panel(name, parent, anchor, position, size, color, MathF.Min(size.Y / 2, 48f));
        img.RaycastTarget = true;
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Colors = Pylo.Platform.Ui.LookKit.ButtonColors();
        // An empty caption makes no Text child, which leaves room for a drawn symbol such as the
        // pause bars.
        if (caption.Length > 0)
        {
            // The stretch that follows replaces this size, so the caption keeps to its button's
            // bounds.
            var label = Label("Text", img.Transform, Centre, Vector2.Zero, size, fontSize, captionColor ?? Ink, shadow: 0.2f);
            ((RectTransform)label.Transform).SetStretch();
            label.Value = caption;
        }
        return b;
    }

    public static string Term(string key) => BF_Localization.Instance.GetText(key, BF_Localization.eTextCategory.Null);
    public static string PopupTerm(string key) => BF_Localization.Instance.GetTextPopup(key);
}
