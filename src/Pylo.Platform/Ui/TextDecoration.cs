using System.Numerics;

namespace Pylo.Platform.Ui;

/// <summary>
/// What a label draws beneath its characters: an outline round each character (and round its
/// shadow), and a drop shadow, in that order from the bottom. Widths and offsets are in reference
/// units; an outline of width 0 or a shadow of alpha 0 is not drawn.
/// </summary>
/// <remarks>
/// Each character's decoration is made once on the CPU, as one picture in the glyph sheet, and drawn
/// as one quad beneath the character. Drawing the character again at each offset instead would cover
/// its pixels nine times over or more, which is what a GL rendering in software pays for.
/// </remarks>
public struct TextDecoration
{
    public float OutlineWidth;
    public Color OutlineColor;
    /// <summary>Offset of the shadow, y up.</summary>
    public Vector2 ShadowOffset;
    public Color ShadowColor;

    public readonly bool HasOutline => OutlineWidth > 0 && OutlineColor.A > 0;
    public readonly bool HasShadow => ShadowColor.A > 0;
}

/// <summary>
/// A component beside a <see cref="Text"/> that adds to what is drawn beneath its characters (see
/// <see cref="TextDecoration"/>). Call <see cref="Graphic.SetVerticesDirty"/> when its settings change.
/// </summary>
public interface ITextDecoration
{
    void Decorate(ref TextDecoration decoration);
}

/// <summary>A <see cref="TextDecoration"/> in raster pixels (y down) and bytes: the key of a decorated glyph atlas.</summary>
internal readonly record struct GlyphHalo(int Axis, int Diagonal, uint Outline, int ShadowX, int ShadowY, uint Shadow)
{
    public bool IsEmpty => Axis <= 0 && Diagonal <= 0 && Shadow >> 24 == 0;

    /// <summary>The decoration in whole raster pixels; <paramref name="pixelsPerUnit"/>: raster pixels per reference unit of the label.</summary>
    public static GlyphHalo From(in TextDecoration d, float pixelsPerUnit)
    {
        int axis = 0, diagonal = 0; uint outline = 0, shadow = 0; int sx = 0, sy = 0;
        if (d.HasOutline)
        {
            axis = Px(d.OutlineWidth * pixelsPerUnit);
            diagonal = Px(d.OutlineWidth * 0.70710677f * pixelsPerUnit);
            outline = Pack(d.OutlineColor);
        }
        if (d.HasShadow)
        {
            sx = Px(d.ShadowOffset.X * pixelsPerUnit); sy = Px(-d.ShadowOffset.Y * pixelsPerUnit);
            shadow = Pack(d.ShadowColor);
        }
        return new GlyphHalo(axis, diagonal, outline, sx, sy, shadow);
    }

    static int Px(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);

    static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)(r | g << 8 | b << 16 | a << 24);
    }

    public static Vector4 Unpack(uint c) => new((c & 0xFF) / 255f, (c >> 8 & 0xFF) / 255f, (c >> 16 & 0xFF) / 255f, (c >> 24) / 255f);
}
