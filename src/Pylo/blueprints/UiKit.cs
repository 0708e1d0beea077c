namespace Pylo.Blueprints;

/// <summary>Small builders shared by the screen and popup templates (reference units, y up).</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#F4F6FF");
    public static readonly Color PanelColor = Color.FromHex("#222C4F");
    public static readonly Color Accent = Color.FromHex("#FFB547");
    public static readonly Color Muted = Color.FromHex("#46527A");

    public static string Term(string key, BF_Localization.eTextCategory category) =>
        BF_Localization.Instance.GetText(key, category);

    /// <summary>A template root that fills its parent.</summary>
    public static GameObject StretchRoot(string name)
    {
        var go = new GameObject(name, new RectTransform());
        ((RectTransform)go.Transform).SetStretch();
        return go;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)go.Transform;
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

    public static Image Fill(GameObject go, Color color, bool raycast = true)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A dim veil over the whole UI that takes the touches meant for what lies beneath.</summary>
    public static Image Veil(GameObject root, float alpha = 0.6f) => Fill(root, Color.Black.WithAlpha(alpha));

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

    public static Button MakeButton(string name, Transform parent, string caption, Vector2 position, Vector2 size,
        Color color, float fontSize = 48)
    {
        var rt = Rect(name, parent, position, size);
        var image = Fill(rt.GameObject, color);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label("Text", rt, caption, fontSize, Vector2.Zero, size, Color.FromHex("#1A1F33"));
        label.RectTransform.SetStretch();
        return button;
    }
}
