namespace Pylo.Platform.Ui;

public partial class Text
{
    TextDecoration _decoration;
    int _decoratedVertices, _populatedVertices = -1;

    /// <summary>
    /// The decoration the mesh was built with, and how many of its vertices from the start are
    /// decorated glyphs (see <see cref="GlyphAtlas.Paint"/>), to be drawn by the decoration shader;
    /// none when mesh effects have since changed the mesh.
    /// </summary>
    internal int DecoratedVertices(UiMesh mesh) => mesh.VertexCount == _populatedVertices ? _decoratedVertices : 0;

    internal TextDecoration BuiltDecoration => _decoration;

    /// <summary>What the decoration components beside the label add beneath its characters.</summary>
    TextDecoration Decoration()
    {
        var d = default(TextDecoration);
        foreach (var c in GameObject.components)
            if (c is ITextDecoration deco && c.Enabled && !c.IsDestroyed) deco.Decorate(ref d);
        return d;
    }

    /// <summary>
    /// Each decorated glyph is one quad, its own decoration beneath its character: a glyph drawn
    /// later lays its decoration over what of an earlier character it reaches. Those parts of the
    /// earlier characters are drawn again on top (whole pixels of their glyphs), so that every
    /// character stays above every decoration, as when all decorations are drawn first.
    /// </summary>
    void AddOverlapped(UiMesh mesh, List<(int Index, float X, float Baseline)> pens, GlyphAtlas under, GlyphAtlas atlas, float unit, Color color)
    {
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        Rect? Fill(int k, out GlyphAtlas.Glyph g) =>
            atlas.TryGet(_cps[pens[k].Index], out g) && g.W > 0 && g.H > 0 ? Place(g, pens[k].X, pens[k].Baseline, unit) : null;
        // A character whose decoration did not fit the sheet is drawn plain.
        for (int k = 0; k < pens.Count; k++)
            if (!under.TryGet(_cps[pens[k].Index], out _) && Fill(k, out var plain) is { } alone)
            {
                AddQuad(mesh, alone, Rect.MinMax(plain.X / tw, plain.Y / th, (plain.X + plain.W) / tw, (plain.Y + plain.H) / th), color);
                _quadChars.Add(_charIndex[pens[k].Index]);
            }
        for (int later = 1; later < pens.Count; later++)
        {
            if (!under.TryGet(_cps[pens[later].Index], out var h) || h.W <= 0 || h.H <= 0) continue;
            var halo = Place(h, pens[later].X, pens[later].Baseline, unit);
            for (int earlier = 0; earlier < later; earlier++)
            {
                if (Fill(earlier, out var g) is not { } fill) continue;
                float x0 = MathF.Max(fill.XMin, halo.XMin), x1 = MathF.Min(fill.XMax, halo.XMax);
                float y0 = MathF.Max(fill.YMin, halo.YMin), y1 = MathF.Min(fill.YMax, halo.YMax);
                if (x1 <= x0 || y1 <= y0) continue;
                // The overlap widened to whole glyph pixels, counted from the glyph's top left.
                float pixel = g.Width * unit / g.W;
                int px0 = Math.Max(0, (int)MathF.Floor((x0 - fill.XMin) / pixel)), px1 = Math.Min(g.W, (int)MathF.Ceiling((x1 - fill.XMin) / pixel));
                int py0 = Math.Max(0, (int)MathF.Floor((fill.YMax - y1) / pixel)), py1 = Math.Min(g.H, (int)MathF.Ceiling((fill.YMax - y0) / pixel));
                if (px1 <= px0 || py1 <= py0) continue;
                var part = Rect.MinMax(fill.XMin + px0 * pixel, fill.YMax - py1 * pixel, fill.XMin + px1 * pixel, fill.YMax - py0 * pixel);
                AddQuad(mesh, part, Rect.MinMax((g.X + px0) / tw, (g.Y + py0) / th, (g.X + px1) / tw, (g.Y + py1) / th), color);
                _quadChars.Add(_charIndex[pens[earlier].Index]);
            }
        }
    }
}
