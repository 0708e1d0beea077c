using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tournament;

/// <summary>The interface's look and its small builders (reference units of the 1080×1920 canvas, y up).</summary>
static class TournamentUiKit
{
    public static readonly Color Veil = Color.FromHex("#070A14").WithAlpha(0.82f);
    public static readonly Color Panel = Color.FromHex("#151B31").WithAlpha(0.96f);
    public static readonly Color Card = Color.FromHex("#222B4A");
    public static readonly Color Ink = Color.FromHex("#F2F4FF");
    public static readonly Color Muted = Color.FromHex("#8F9AC2");
    public static readonly Color Accent = Color.FromHex("#4FD1A5");
    public static readonly Color Gold = Color.FromHex("#FFC857");
    public static readonly Color Warn = Color.FromHex("#FF8A5B");
    public static readonly Color Quiet = Color.FromHex("#3A4670");
    public static readonly Color DarkInk = Color.FromHex("#0E1224");

    const int CornerPixels = 28;

    /// <summary>One texture per host: a texture keeps its upload to one window's GL context, which goes with that window.</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Hosting.EngineHost, Texture> RoundedOfHost = new();

    /// <summary>A white rounded square for nine-slicing: any colour, corners of <see cref="CornerPixels"/> units.</summary>
    static Texture Rounded => RoundedOfHost.GetValue(Hosting.EngineHost.Current, _ => MakeRounded());

    static Texture MakeRounded()
    {
        int n = CornerPixels * 2 + 2;
        var tex = new Texture(n, n) { Name = "tournament-rounded" };
        float r = CornerPixels;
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

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.SetStretch();
        return rt;
    }

    /// <summary>A colour fill; <paramref name="radius"/> (units) rounds its corners.</summary>
    public static Image Fill(GameObject go, Color color, bool rounded = false, bool raycast = false, float radius = CornerPixels)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycast;
        if (rounded)
        {
            img.Texture = Rounded;
            img.Type = ImageType.Sliced;
            img.Border = new Vector4(CornerPixels);
            img.PixelsPerUnit = CornerPixels / radius;
        }
        return img;
    }

    public static Image Box(string name, Transform parent, Vector2 position, Vector2 size, Color color) =>
        Fill(Rect(name, parent, position, size).GameObject, color, rounded: true);

    public static Text Label(string name, Transform parent, string value, float size, Vector2 position, Vector2 box,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = Rect(name, parent, position, box).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color ?? Ink;
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(string name, Transform parent, string caption, Vector2 position, Vector2 size,
        Color color, Action onClick, float fontSize = 52, Color? ink = null)
    {
        var rt = Rect(name, parent, position, size);
        var image = Fill(rt.GameObject, color, rounded: true, raycast: true);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var colors = ColorBlock.Default;
        colors.HighlightedColor = Color.FromBytes(230, 236, 255);
        colors.PressedColor = Color.FromBytes(175, 182, 205);
        colors.SelectedColor = Color.White;
        button.Colors = colors;
        button.OnClick.AddListener(onClick);
        var label = Label("Text", rt, caption, fontSize, Vector2.Zero, size, ink ?? DarkInk);
        label.RectTransform.SetStretch();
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

    public static string Plural(int n, string one) => n == 1 ? $"{n} {one}" : $"{n} {one}s";
}
