namespace Pylo.Blueprints;

/// <summary>A drop shadow under a label: each character again, offset and darkened, beneath it.</summary>
public class TextShadow : Component, ITextDecoration
{
    /// <summary>Offset in reference units (y up).</summary>
    public Vector2 Offset = new(0, -4);
    public Color ShadowColor = new(0, 0, 0, 0.35f);

    public void Decorate(ref TextDecoration decoration)
    {
        decoration.ShadowOffset = Offset;
        decoration.ShadowColor = ShadowColor;
    }
}
