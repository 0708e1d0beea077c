namespace Pylo.Blueprints;

/// <summary>Small builders shared by the screen and popup templates (reference units, y up).</summary>
public static class UiKit
{
    // The popups share the pause and result cards' look: one panel colour, the teal accent.
    public static readonly Color Ink = Color.FromHex("#F4F6FF");
    public static readonly Color PanelColor = Color.FromHex("#1B2142");
    public static readonly Color Accent = HudKit.Accent;
    public static readonly Color Muted = Color.FromHex("#3A4470");
    public static readonly Color OnAccent = Color.FromHex("#0C2A2A");

    /// <summary>The game's look, which the tournament stand-in's screens are built over too (made when asked: it finds the bold face).</summary>
    public static UiPalette Palette() => new()
    {
        Panel = PanelColor,
        Accent = Accent,
        Ink = Ink,
        Muted = Color.FromHex("#A3ACD1"),
        Quiet = Muted,
        OnAccent = OnAccent,
        Gold = HudKit.Gold,
        Warn = Color.FromHex("#FF8A5B"),
        Bold = HudFonts.Bold,
    };

    public static string Term(string key, BF_Localization.eTextCategory category) =>
        BF_Localization.Instance.GetText(key, category);

    /// <summary>A template root that fills its parent.</summary>
    public static GameObject StretchRoot(string name)
    {
        var go = new GameObject(name, new RectTransform());
        ((RectTransform)go.Transform).SetStretch();
        return go;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size) => Pylo.Platform.Ui.LookKit.Rect(name, parent, position, size);

    public static RectTransform Stretch(string name, Transform parent) => Pylo.Platform.Ui.LookKit.Stretch(name, parent);

    public static Image Fill(GameObject go, Color color, bool raycast = true)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// A popup's card: a rounded panel whose top edge is an accent rim (the card's shape in the
    /// accent colour under a face that leaves its top 14 units showing).
    /// </summary>
    public static RectTransform Card(string name, Transform parent, Vector2 position, Vector2 size)
    {
        return LookKit.Card(name, parent, position, size, Palette());
    }

    /// <summary>A card's heading: bold, white, with a soft shadow.</summary>
    public static Text Heading(string name, Transform parent, string value, float fontSize, Vector2 position, Vector2 size)
    {
        var t = HudKit.Label(name, parent, HudKit.Centre, position, size, fontSize, HudKit.Ink);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.Value = value;
        return t;
    }

    /// <summary>A dim veil over the whole UI (and the window's bars) that takes the touches meant for what lies beneath.</summary>
    public static Image Veil(GameObject root, float alpha = 0.6f)
    {
        var veil = Fill(root, Color.Black.WithAlpha(alpha));
        root.AddComponent<LetterboxTint>();
        return veil;
    }

    public static Text Label(string name, Transform parent, string value, float fontSize, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(name, parent, position, size);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Ink;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A rounded button with a bold caption (dark on the accent; set the caption's colour for other faces).</summary>
    public static Button MakeButton(string name, Transform parent, string caption, Vector2 position, Vector2 size,
        Color color, float fontSize = 48)
    {
        var button = HudKit.Btn(name, parent, HudKit.Centre, position, size, color, "");
        var label = HudKit.Label("Text", button.Transform, HudKit.Centre, Vector2.Zero, size, fontSize, OnAccent, shadow: 0);
        label.RectTransform.SetStretch();
        label.Value = caption;
        return button;
    }
}
