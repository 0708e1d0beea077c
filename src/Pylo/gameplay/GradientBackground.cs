using Pylo.Platform.Ui;

namespace Pylo;

/// <summary>
/// Paints a two-colour vertical gradient on an image, once, when its object is created: a 1×2
/// texture filtered bilinearly, so the lowest quarter is solid <see cref="bottomColor"/>, the
/// highest quarter solid <see cref="topColor"/>, with a linear blend between.
/// </summary>
public class GradientBackground : Component
{
    public Image? image;
    public Color bottomColor = Color.White;
    public Color topColor = Color.Black;
    public Texture? backgroundTexture;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        backgroundTexture = new Texture(1, 2) { Name = "GradientBackground", Wrap = WrapMode.Clamp, Filter = FilterMode.Bilinear };
        SetColor(bottomColor, topColor);
    }

    void SetColor(Color color1, Color color2)
    {
        var tex = backgroundTexture!;
        tex.SetPixel(0, 1, color1); // rows run top to bottom: row 1 is the bottom pixel
        tex.SetPixel(0, 0, color2);
        tex.Apply();
        if (image == null) return;
        image.Type = ImageType.Simple;
        image.PreserveAspect = false;
        image.Texture = tex;
    }
}
