using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Ui;

/// <summary>
/// The colours and heading face of a look: the game gives its own (its palette is game data),
/// and every screen built with <see cref="LookKit"/> over it shares one visual language.
/// </summary>
public sealed record UiPalette
{
    /// <summary>A card's face.</summary>
    public Color Panel { get; init; } = Color.FromHex("#1B2142");
    /// <summary>A card's rim, a main button, a highlight.</summary>
    public Color Accent { get; init; } = Color.FromHex("#4FD1C5");
    /// <summary>Text on a card.</summary>
    public Color Ink { get; init; } = Color.FromHex("#F4F6FF");
    /// <summary>Secondary text on a card.</summary>
    public Color Muted { get; init; } = Color.FromHex("#A3ACD1");
    /// <summary>A secondary button, a row in a list.</summary>
    public Color Quiet { get; init; } = Color.FromHex("#3A4470");
    /// <summary>Text on the accent.</summary>
    public Color OnAccent { get; init; } = Color.FromHex("#0C2A2A");
    /// <summary>Stakes, a record, a warning of the mild kind.</summary>
    public Color Gold { get; init; } = Color.FromHex("#FFD23F");
    /// <summary>A loss, a failure.</summary>
    public Color Warn { get; init; } = Color.FromHex("#FF8A5B");
    /// <summary>Headings and captions; null: the default font.</summary>
    public UiFont? Bold { get; init; }

    public static UiPalette Default { get; } = new();
}

/// <summary>
/// Builders of the shared look (the game's screens and the tournament stand-in's) (reference units of the 1080×1920 canvas, y up): rounded shapes,
/// cards with an accent rim, bold headings and rounded buttons.
/// </summary>
public static class LookKit
{
    /// <summary>Corner radius of <see cref="Rounded"/>, texture pixels (its nine-slice border).</summary>
    public const int RoundedBorder = 32;

    /// <summary>A card's corner radius and the rim's height showing above its face, units.</summary>
    public const float CardRadius = 56f, RimHeight = 14f;

    /// <summary>One texture per host: a texture keeps its upload to one window's GL context, which goes with that window.</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Hosting.EngineHost, Texture> RoundedOfHost = new();

    /// <summary>A white rounded square with smooth edges for nine-slicing, tinted by the image.</summary>
    public static Texture Rounded => RoundedOfHost.GetValue(Hosting.EngineHost.Current, _ => MakeRoundedTexture());

    static Texture MakeRoundedTexture()
    {
        int n = RoundedBorder * 2 + 2;
        var tex = new Texture(n, n) { Name = "ui_rounded" };
        float r = RoundedBorder;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance from the nearest corner's centre; coverage from a one-pixel soft edge.
                float cx = Math.Clamp(x + 0.5f, r, n - r), cy = Math.Clamp(y + 0.5f, r, n - r);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                tex.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(r - d + 0.5f, 0f, 1f)));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Makes <paramref name="go"/> a rounded fill (the corner radius in units); it takes no pointer.</summary>
    public static Image MakeRounded(GameObject go, Color color, float radius = 36f)
    {
        var img = go.AddComponent<Image>();
        img.Texture = Rounded;
        img.Type = ImageType.Sliced;
        img.Border = new Vector4(RoundedBorder);
        img.PixelsPerUnit = RoundedBorder / radius;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.SetStretch();
        return rt;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// A card: a rounded panel whose top edge is an accent rim (the card's shape in the accent
    /// under a face that leaves its top <see cref="RimHeight"/> units showing). It takes the
    /// pointer, so a press on its face reaches nothing beneath.
    /// </summary>
    public static RectTransform Card(string name, Transform parent, Vector2 position, Vector2 size, UiPalette palette)
    {
        var card = Rect(name, parent, position, size);
        MakeRounded(card.GameObject, palette.Accent, CardRadius).RaycastTarget = true;
        var face = Rect("Face", card, new Vector2(0, -RimHeight / 2), size - new Vector2(0, RimHeight));
        MakeRounded(face.GameObject, palette.Panel, CardRadius);
        return card;
    }

    /// <summary>A label in <paramref name="color"/> (the palette's ink when null), bold when asked.</summary>
    public static Text Label(string name, Transform parent, string value, float fontSize, Vector2 position, Vector2 size,
        UiPalette palette, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var text = Rect(name, parent, position, size).GameObject.AddComponent<Text>();
        if (bold && palette.Bold != null) text.Font = palette.Bold;
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? palette.Ink;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A card's heading: bold, in the ink (white) unless told, wrapping within its box.</summary>
    public static Text Heading(string name, Transform parent, string value, float fontSize, Vector2 position, Vector2 size,
        UiPalette palette, Color? color = null)
    {
        var t = Label(name, parent, value, fontSize, position, size, palette, color, bold: true);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        return t;
    }

    /// <summary>A rounded button (fully rounded ends up to a 48-unit radius) with a bold caption, dark on the accent unless told.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 position, Vector2 size, Color color,
        UiPalette palette, float fontSize = 48, Color? captionColor = null)
    {
        var rt = Rect(name, parent, position, size);
        var img = MakeRounded(rt.GameObject, color, MathF.Min(size.Y / 2, 48f));
        img.RaycastTarget = true;
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Colors = ButtonColors();
        if (caption.Length > 0)
        {
            var label = Label("Text", rt, caption, fontSize, Vector2.Zero, size, palette, captionColor ?? palette.OnAccent, bold: true);
            label.RectTransform.SetStretch();
        }
        return b;
    }

    /// <summary>The kit's buttons' tints: a little lighter under the pointer, darker while pressed.</summary>
    public static ColorBlock ButtonColors()
    {
        var cb = ColorBlock.Default;
        cb.HighlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f);
        cb.PressedColor = new Color(0.78f, 0.78f, 0.78f, 1f);
        return cb;
    }
}
