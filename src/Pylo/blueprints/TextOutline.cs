namespace Pylo.Blueprints;

/// <summary>
/// A dark outline round every character of a label (and round its shadow, if it has one), so that
/// a label over the match's picture reads on any colour behind it.
/// </summary>
public class TextOutline : Component, ITextDecoration
{
    /// <summary>Width of the outline in reference units.</summary>
    public float Width = 4f;
    public Color OutlineColor = new(0.03f, 0.04f, 0.10f, 0.9f);

    public void Decorate(ref TextDecoration decoration)
    {
        decoration.OutlineWidth = Width;
        decoration.OutlineColor = OutlineColor;
    }
}
