namespace Pylo.Platform.Ui;

public partial class Text
{
    readonly struct Line
    {
        public readonly int Start, End;
        public readonly float Width;
        public Line(int start, int end, float width) { Start = start; End = end; Width = width; }
    }

    readonly List<Line> _lines = new();

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    float Width(UiFont font, float size, int start, int end)
    {
        while (end > start && IsSpace(_cps[end - 1])) end--;
        float w = 0;
        for (int i = start; i < end; i++) w += font.Advance(_cps[i], size);
        return w;
    }

    /// <summary>Greedy line breaking: at '\n', and when wrapping before the word that would cross <paramref name="width"/>.</summary>
    List<Line> BreakLines(UiFont font, float size, float width, bool wrap)
    {
        var lines = _lines;
        lines.Clear();
        int start = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < _cps.Length; i++)
        {
            int cp = _cps[i];
            if (cp == '\n')
            {
                lines.Add(new Line(start, i, Width(font, size, start, i)));
                start = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            float adv = font.Advance(cp, size);
            if (wrap && !IsSpace(cp) && x + adv > width + 1e-3f && i > start)
            {
                int end = lastSpace >= start ? lastSpace + 1 : i;
                lines.Add(new Line(start, end, Width(font, size, start, end)));
                start = end;
                x = 0;
                for (int k = start; k < i; k++) x += font.Advance(_cps[k], size);
                lastSpace = -1;
            }
            if (IsSpace(cp)) lastSpace = i;
            x += adv;
        }
        lines.Add(new Line(start, _cps.Length, Width(font, size, start, _cps.Length)));
        return lines;
    }

    float BlockHeight(UiFont font, float size, int lineCount) =>
        lineCount <= 0 ? 0 : (lineCount - 1) * font.LineHeight(size) * _lineSpacing + size;

    float FitSize(UiFont font, Rect rect, bool wrap)
    {
        int lo = (int)MathF.Ceiling(MathF.Min(_minSize, _maxSize)), hi = (int)MathF.Floor(MathF.Max(_minSize, _maxSize));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var lines = BreakLines(font, mid, rect.Width, wrap);
            bool fits = BlockHeight(font, mid, lines.Count) <= rect.Height + 1e-3f;
            if (fits) foreach (var l in lines) if (l.Width > rect.Width + 1e-3f) { fits = false; break; }
            if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return best;
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect, float pixelsPerUnit)
    {
        _quadChars.Clear();
        Decode();
        var font = Font;
        bool wrap = _horizontal == HorizontalWrapMode.Wrap;
        float size = _bestFit ? FitSize(font, rect, wrap) : _fontSize;
        AppliedFontSize = size;
        if (_cps.Length == 0 || size <= 0) return;

        var lines = BreakLines(font, size, rect.Width, wrap);
        float lineHeight = font.LineHeight(size) * _lineSpacing, ascent = font.Ascent(size);
        int count = lines.Count;
        if (_vertical == VerticalWrapMode.Truncate)
            count = rect.Height + 1e-3f < size ? 0 : Math.Min(count, lineHeight <= 0 ? count : (int)MathF.Floor((rect.Height - size) / lineHeight + 1e-4f) + 1);
        float block = BlockHeight(font, size, count);
        float top = rect.YMax - (rect.Height - block) * _alignment.FromTop();

        int px = Math.Max(1, (int)MathF.Round(size * (pixelsPerUnit > 0 ? pixelsPerUnit : 1f)));
        var atlas = font.Atlas(px);
        atlas.Ensure(_cps);
        _atlas = atlas;
        float unit = size / atlas.PixelSize; // reference units per raster pixel
        var color = Color;
        var pens = Pens(lines, count, top, ascent, lineHeight, rect, font, size);
        var decoration = Decoration();
        var halo = GlyphHalo.From(decoration, 1f / unit);
        _decoratedVertices = 0;
        if (halo.IsEmpty) AddQuads(mesh, pens, atlas, unit, color);
        else
        {
            var under = font.Atlas(px, halo);
            under.Ensure(_cps);
            AddQuads(mesh, pens, under, unit, color);
            _decoratedVertices = mesh.VertexCount;
            _decoration = decoration;
            AddOverlapped(mesh, pens, under, atlas, unit, color);
        }
        _populatedVertices = mesh.VertexCount;
        // Placing the decorations may have moved the glyphs: read after both.
        _atlasGeneration = atlas.Generation;
    }

    readonly List<(int Index, float X, float Baseline)> _pens = new();

    /// <summary>Where each character of the shown lines goes: its index in the code points, its pen on the baseline.</summary>
    List<(int Index, float X, float Baseline)> Pens(List<Line> lines, int count, float top, float ascent, float lineHeight, Rect rect, UiFont font, float size)
    {
        _pens.Clear();
        for (int li = 0; li < count; li++)
        {
            var line = lines[li];
            float baseline = top - ascent - li * lineHeight;
            float x = rect.XMin + (rect.Width - line.Width) * _alignment.X();
            for (int i = line.Start; i < line.End; i++)
            {
                _pens.Add((i, x, baseline));
                x += font.Advance(_cps[i], size);
            }
        }
        return _pens;
    }

    /// <summary>One quad a character from <paramref name="atlas"/>.</summary>
    void AddQuads(UiMesh mesh, List<(int Index, float X, float Baseline)> pens, GlyphAtlas atlas, float unit, Color color)
    {
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        foreach (var (i, x, baseline) in pens)
            if (atlas.TryGet(_cps[i], out var g) && g.W > 0 && g.H > 0)
            {
                var r = Place(g, x, baseline, unit);
                AddQuad(mesh, r, Rect.MinMax(g.X / tw, g.Y / th, (g.X + g.W) / tw, (g.Y + g.H) / th), color);
                _quadChars.Add(_charIndex[i]);
            }
    }

    /// <summary>A glyph's rectangle in own space (y up) for its pen.</summary>
    static Rect Place(in GlyphAtlas.Glyph g, float x, float baseline, float unit)
    {
        float l = x + g.OffsetX * unit, t = baseline - g.Top * unit;
        return Rect.MinMax(l, t - g.Height * unit, l + g.Width * unit, t);
    }

    /// <summary>A quad over <paramref name="r"/> (y up) showing the texture area <paramref name="uv"/> (v down: YMin the top row).</summary>
    static void AddQuad(UiMesh mesh, Rect r, Rect uv, Color color) =>
        mesh.AddQuad(new(new(r.XMin, r.YMax), new(uv.XMin, uv.YMin), color), new(new(r.XMax, r.YMax), new(uv.XMax, uv.YMin), color),
                     new(new(r.XMax, r.YMin), new(uv.XMax, uv.YMax), color), new(new(r.XMin, r.YMin), new(uv.XMin, uv.YMax), color));
}
