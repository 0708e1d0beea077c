using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;
using Raylib_cs;
using Color = Pylo.Platform.Color;
using Transform = Pylo.Platform.Objects.Transform;

namespace Pylo.Platform.Rendering;

/// <summary>
/// A fade over the top of the picture, from <see cref="Color"/> at the top edge to clear at
/// <see cref="Depth"/> of the picture's height, as (1 − t)^<see cref="Power"/>, under every screen
/// canvas. It is drawn with the scene instead of over it: the backdrop takes it into its bands of
/// colour, and the boxes and tints that reach into it shade their own pixels. The picture is that
/// of a translucent fade laid over the scene, without blending those rows once more: where the GL
/// renders in software that pass was a sixth of an in-match frame's fill. Canvas groups above the
/// object scale its strength, as they would an image's alpha.
/// </summary>
public sealed class SceneShade : Component
{
    /// <summary>The colour at the top edge; its alpha is the shade's strength there.</summary>
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>How far down the shade reaches, as a fraction of the picture's height.</summary>
    public float Depth { get; set; } = 0.25f;

    public float Power { get; set; } = 1f;

    protected internal override void OnEnable() => RenderSystem.Of(this).AddShade(this);
    protected internal override void OnDisable() => RenderSystem.Of(this).RemoveShade(this);

    /// <summary>The shade over a picture at <paramref name="top"/> (window pixels) of <paramref name="pictureHeight"/> pixels; null when it shows nothing.</summary>
    internal ShadeBand? BandFor(float top, float pictureHeight)
    {
        float strength = Color.A;
        for (Transform? t = Transform; t != null && strength > 0f; t = t.Parent)
            foreach (var c in t.GameObject.components)
                if (c is CanvasGroup g && g.Enabled) strength *= g.Alpha;
        float height = Math.Clamp(Depth, 0f, 1f) * pictureHeight;
        if (strength <= 0f || height < 1f) return null;
        return new ShadeBand(top, height, new Vector3(Color.R, Color.G, Color.B), Math.Min(strength, 1f), Math.Max(Power, 0f));
    }
}

/// <summary>A <see cref="SceneShade"/> as one frame draws it: rows from <see cref="Top"/> down <see cref="Height"/> window pixels.</summary>
internal readonly record struct ShadeBand(float Top, float Height, Vector3 Rgb, float Strength, float Power)
{
    public float Bottom => Top + Height;

    /// <summary>The shade's alpha at window row <paramref name="y"/>.</summary>
    public float AlphaAt(float y)
    {
        float t = Math.Clamp((y - Top) / Height, 0f, 1f);
        return Strength * MathF.Pow(1f - t, Power);
    }

    // The curve in bands of vertex colours, as many as follow it to within a level of 8-bit colour.
    const int Bands = 8;

    /// <summary>
    /// Fills <paramref name="window"/> with quads of vertex colours, <paramref name="colourAt"/> a row
    /// with the shade laid over it: cut at the shade's bands and at <paramref name="breaks"/> (rows where
    /// the colour beneath bends), so that colours interpolated between the cuts follow both.
    /// For plain colours, whose pixels the shade's shader would otherwise darken one by one.
    /// </summary>
    public void DrawRows(Rectangle window, ReadOnlySpan<float> breaks, Func<float, Color> colourAt)
    {
        float y0 = window.Y, y1 = window.Y + window.Height;
        Span<float> rows = stackalloc float[2 + breaks.Length + Bands + 1];
        int n = 0;
        rows[n++] = y0; rows[n++] = y1;
        foreach (var y in breaks) if (y > y0 && y < y1) rows[n++] = y;
        for (int i = 0; i <= Bands; i++)
        {
            float y = Top + Height * i / Bands;
            if (y > y0 && y < y1) rows[n++] = y;
        }
        var stops = rows[..n];
        stops.Sort();
        float x0 = window.X, x1 = window.X + window.Width;
        Rlgl.CheckRenderBatchLimit(4 * stops.Length);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 1 < stops.Length; i++)
        {
            float top = stops[i], bottom = stops[i + 1];
            if (bottom <= top) continue;
            var (ur, ug, ub, ua) = Over(colourAt(top), top).ToBytes();
            var (lr, lg, lb, la) = Over(colourAt(bottom), bottom).ToBytes();
            // Raylib's 2D winding: top left, bottom left, bottom right, top right.
            Rlgl.Color4ub(ur, ug, ub, ua); Rlgl.Vertex2f(x0, top);
            Rlgl.Color4ub(lr, lg, lb, la); Rlgl.Vertex2f(x0, bottom); Rlgl.Vertex2f(x1, bottom);
            Rlgl.Color4ub(ur, ug, ub, ua); Rlgl.Vertex2f(x1, top);
        }
        Rlgl.End();
    }

    /// <summary><paramref name="c"/> with the shade laid over it at window row <paramref name="y"/>; its alpha kept.</summary>
    public Color Over(Color c, float y)
    {
        float a = AlphaAt(y);
        return new Color(c.R + (Rgb.X - c.R) * a, c.G + (Rgb.Y - c.G) * a, c.B + (Rgb.Z - c.B) * a, c.A);
    }
}
