namespace Pylo;

/// <summary>
/// The outline a block gets when its colour nearly matches the sky behind it (the sky's top
/// follows the block colours, so a pale block can melt into it). Only what is drawn changes: the
/// block's own colour, which the tower reads back and the next colours follow, stays as it is.
/// </summary>
public static class BlockEdge
{
    /// <summary>Below this distance (the largest of the red, green and blue differences) the block gets a rim.</summary>
    public const float MinContrast = 0.12f;

    /// <summary>
    /// The sky where blocks slide, from its bottom and top colours: the slide spans about 40 % to
    /// 70 % of the picture's height, where the backdrop blends from 30 % to 90 % of the way to the top.
    /// </summary>
    public static Color[] SkyBehindSlide(Color bottom, Color top) =>
        new[] { Color.Lerp(bottom, top, 0.3f), Color.Lerp(bottom, top, 0.6f), Color.Lerp(bottom, top, 0.9f) };

    /// <summary>The rim colour for a block against the given sky colours; transparent when none is needed.</summary>
    public static Color For(Color block, params Color[] sky)
    {
        float nearest = float.MaxValue;
        foreach (var c in sky) nearest = MathF.Min(nearest, Distance(block, c));
        if (nearest >= MinContrast) return new Color(block.R, block.G, block.B, 0f);
        // Dark on a light block, light on a dark one: the rim reads whichever way the colours lean.
        float luma = 0.2126f * block.R + 0.7152f * block.G + 0.0722f * block.B;
        return luma > 0.45f
            ? new Color(block.R * 0.55f, block.G * 0.55f, block.B * 0.55f, 1f)
            : Color.Lerp(block, Color.White, 0.5f) with { A = 1f };
    }

    /// <summary>Sets (or clears) the block's rim for the given sky colours.</summary>
    public static void Apply(GameObject block, params Color[] sky)
    {
        var r = block.GetComponent<MeshRenderer>();
        if (r == null) return;
        r.Material.SetColor(BoxMesh.EdgeProperty, For(r.Material.GetColor("_Color"), sky));
    }

    static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
}
