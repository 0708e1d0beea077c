/*
 * Turns the label's code points into lines and the lines into textured quads. OnPopulateMesh
 * decodes the text, settles the size (searched by FitSize under best fit), breaks the lines,
 * places the block by the alignment and lets AddQuads emit the decorations and then the
 * characters. The methods share _cps, which Decode must fill first, and the one _lines list, which
 * each BreakLines call overwrites.
 */
namespace Pylo.Platform.Ui;

public partial class Text
{
    /// <summary>
    /// A half-open range of _cps indices, End excluded; Width leaves out trailing spaces although
    /// the range may contain them.
    /// </summary>
    readonly struct Line
    {
        public readonly int Start, End;
        public readonly float Width;
        public Line(int start, int end, float width) { Start = start; End = end; Width = width; }
    }

    /// <summary>
    /// Reused between calls, so a list returned by BreakLines holds only until the next call.
    /// </summary>
    readonly List<Line> _lines = new();

    static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>
    /// Trailing spaces are dropped so that centred and right-aligned lines are placed by their
    /// visible characters.
    /// </summary>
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
            // Spaces never cause a break and may hang over the edge. Requiring i > start gives
            // each wrapped line at least one character, however narrow the rectangle.
            if (wrap && !IsSpace(cp) && x + adv > width + 1e-3f && i > start)
            {
                // With advances of 10 and width 40, "ab cd" overflows at 'd': the line takes
                // indices 0 to 2, its width is 20 without the space, and 'c' is carried over with
                // x = 10.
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
        // Added unconditionally, so empty text yields one empty line and a final '\n' yields an
        // empty last line.
        lines.Add(new Line(start, _cps.Length, Width(font, size, start, _cps.Length)));
        return lines;
    }

    /// <summary>
    /// Only the gaps between lines use the line height: three lines of size 40 at line height 48
    /// and spacing 1 take 2 × 48 + 40 = 136.
    /// </summary>
    float BlockHeight(UiFont font, float size, int lineCount) =>
        lineCount <= 0 ? 0 : (lineCount - 1) * font.LineHeight(size) * _lineSpacing + size;

    /// <summary>
    /// Binary search over whole sizes, relying on smaller text fitting wherever larger text does.
    /// When nothing fits, the smallest size is returned.
    /// </summary>
    float FitSize(UiFont font, Rect rect, bool wrap)
    {
        int lo = (int)MathF.Ceiling(MathF.Min(_minSize, _maxSize)), hi = (int)MathF.Floor(MathF.Max(_minSize, _maxSize));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var lines = BreakLines(font, mid, rect.Width, wrap);
            bool fits = BlockHeight(font, mid, lines.Count) <= rect.Height + 1e-3f;
            // Catches lines that wrapping cannot shorten: a single character wider than the
            // rectangle, or text with wrapping off.
            if (fits) foreach (var l in lines) if (l.Width > rect.Width + 1e-3f) { fits = false; break; }
            if (fits) { best = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return best;
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect, float pixelsPerUnit)
    {
        // Cleared before the early return, so a label without quads also has no indices.
        _quadChars.Clear();
        Decode();
        var font = Font;
        bool wrap = _horizontal == HorizontalWrapMode.Wrap;
        float size = _bestFit ? FitSize(font, rect, wrap) : _fontSize;
        AppliedFontSize = size;
        if (_cps.Length == 0 || size <= 0) return;

        // Broken again because FitSize leaves the lines of its last probe, which need not be the
        // chosen size.
        var lines = BreakLines(font, size, rect.Width, wrap);
        float lineHeight = font.LineHeight(size) * _lineSpacing, ascent = font.Ascent(size);
        int count = lines.Count;
        // The first line needs size and each further one lineHeight: height 130, size 40 and line
        // height 48 give floor(90 / 48) + 1 = 2 lines. A line height of zero or less keeps them
        // all instead of dividing by it.
        if (_vertical == VerticalWrapMode.Truncate)
            count = rect.Height + 1e-3f < size ? 0 : Math.Min(count, lineHeight <= 0 ? count : (int)MathF.Floor((rect.Height - size) / lineHeight + 1e-4f) + 1);
        float block = BlockHeight(font, size, count);
        float top = rect.YMax - (rect.Height - block) * _alignment.FromTop();

        int px = Math.Max(1, (int)MathF.Round(size * (pixelsPerUnit > 0 ? pixelsPerUnit : 1f)));
        var atlas = font.Atlas(px);
        atlas.Ensure(_cps);
        _atlas = atlas;
        // Taken from the atlas's own pixel size, so rounding to whole pixels does not alter the
        // laid-out size.
        float unit = size / atlas.PixelSize; // reference units per raster pixel
        var color = Color;
        // Decorations go beneath every character, each as one quad, before the characters themselves.
        var halo = GlyphHalo.From(Decoration(), 1f / unit);
        if (!halo.IsEmpty)
        {
            var under = font.Atlas(px, halo);
            under.Ensure(_cps);
            // White leaves the decoration's own colours untinted, while the label's alpha still
            // fades it.
            AddQuads(mesh, lines, count, top, ascent, lineHeight, rect, font, size, under, unit, new Color(1, 1, 1, color.A));
        }
        AddQuads(mesh, lines, count, top, ascent, lineHeight, rect, font, size, atlas, unit, color);
        // Placing the decorations may have moved the glyphs: read after both.
        _atlasGeneration = atlas.Generation;
    }

    /// <summary>
    /// Adds one _quadChars entry per quad, in mesh order, so a character with a decoration is
    /// listed once per pass.
    /// </summary>
    void AddQuads(UiMesh mesh, List<Line> lines, int count, float top, float ascent, float lineHeight, Rect rect, UiFont font, float size,
        GlyphAtlas atlas, float unit, Color color)
    {
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        for (int li = 0; li < count; li++)
        {
            var line = lines[li];
            float baseline = top - ascent - li * lineHeight;
            float x = rect.XMin + (rect.Width - line.Width) * _alignment.X();
            for (int i = line.Start; i < line.End; i++)
            {
                int cp = _cps[i];
                if (atlas.TryGet(cp, out var g) && g.W > 0 && g.H > 0)
                {
                    // The pen and baseline are in reference units with y up, so raster offsets are
                    // scaled by unit and the glyph's top is added to the baseline.
                    float l = x + g.OffsetX * unit, t = baseline - g.Top * unit;
                    float r = l + g.Width * unit, b = t - g.Height * unit;
                    float u0 = g.X / tw, v0 = g.Y / th, u1 = (g.X + g.W) / tw, v1 = (g.Y + g.H) / th;
                    mesh.AddQuad(new(new(l, t), new(u0, v0), color), new(new(r, t), new(u1, v0), color),
                                 new(new(r, b), new(u1, v1), color), new(new(l, b), new(u0, v1), color));
                    _quadChars.Add(_charIndex[i]);
                }
                // Advances even when no quad was added, which is how spaces and missing glyphs
                // keep their room.
                x += font.Advance(cp, size);
            }
        }
    }

    /// <summary>What the decoration components beside the label add beneath its characters.</summary>
    TextDecoration Decoration()
    {
        // Components run in list order on one shared value, so a later one sees and may replace
        // what an earlier one set.
        var d = default(TextDecoration);
        foreach (var c in GameObject.components)
            if (c is ITextDecoration deco && c.Enabled && !c.IsDestroyed) deco.Decorate(ref d);
        return d;
    }
}
