/*
 * Builds the overlay's visual tree and lays it out again for each new text. Build nests a label in
 * a plate on its own canvas and keeps the references that SetText works on. Awake runs Build
 * before Start and the timed refreshes reach SetText, which does nothing while either reference is
 * null.
 */
using Pylo.Platform.Ui;

namespace BF;

public partial class BF_FPS_Counter
{
    // Reference units (1080 across the picture).
    const float Margin = 16, Padding = 12, FontSize = 30;

    RectTransform? _plate;
    Image? _plateImage;

    void Build()
    {
        var canvasObject = GameObject.Create<RectTransform>("FpsCanvas", Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;

        var plateObject = GameObject.Create<RectTransform>("Plate", canvasObject.Transform);
        _plate = (RectTransform)plateObject.Transform;
        _plateImage = plateObject.AddComponent<Image>();
        _plateImage.Color = new Color(0, 0, 0, 0.6f);
        _plateImage.RaycastTarget = false;

        var labelObject = GameObject.Create<RectTransform>("Label", _plate);
        var labelRect = (RectTransform)labelObject.Transform;
        labelRect.SetStretch();
        // On a stretched rectangle the size is relative to the parent, so -24 leaves 12 units free
        // on each side.
        labelRect.SizeDelta = new Vector2(-2 * Padding, -2 * Padding);
        Label = labelObject.AddComponent<Text>();
        Label.FontSize = FontSize;
        Label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Label.Color = Color.White;
        Label.RaycastTarget = false;
    }

    /// <summary>Shows the text and sizes the plate around it, in the chosen corner.</summary>
    void SetText(string text)
    {
        if (Label == null || _plate == null) return;
        Label.Value = text;
        Label.Alignment = anchorLowerLeft ? TextAnchor.LowerLeft : TextAnchor.UpperLeft;
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        var corner = anchorLowerLeft ? Vector2.Zero : new Vector2(0, 1);
        _plate.SetAnchor(corner);
        // With the pivot on the anchored corner, longer text grows the plate into the picture.
        _plate.Pivot = corner;
        _plate.AnchoredPosition = new Vector2(Margin, anchorLowerLeft ? Margin : -Margin);
        // Only the gaps between lines take the full line height: three lines need two line heights
        // plus 30, then 24 of padding.
        float height = (lines - 1) * Label.Font.LineHeight(FontSize) + FontSize;
        _plate.SizeDelta = new Vector2(MathF.Ceiling(Label.PreferredWidth) + 2 * Padding, MathF.Ceiling(height) + 2 * Padding);
    }
}
