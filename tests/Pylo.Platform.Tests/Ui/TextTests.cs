/*
 * Checks the quads that Text builds from a string: their order, colours, wrapping, pixel size and
 * texture areas. The tests lay out labels through Label on a UiFixture, or on a HeadlessHost where
 * the picture size matters, then read GetMesh and compare vertices in canvas units. Four vertices
 * make a quad, in the order top-left, top-right, bottom-right, bottom-left, and the index
 * arithmetic here rests on that. The two atlas tests hold on to one texture while a second label
 * forces it to grow, then fetch the first label's mesh again. Without a TrueType font the tests
 * are skipped, since they measure real glyphs.
 */
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

public class TextTests
{
    /// <summary>Colours each character from bottom (Near) to top (Far), by the corner order of the quads.</summary>
    sealed class CornerGradient : Component, IMeshEffect
    {
        /// <summary>
        /// Indexed by vertex number modulo 4, so it must match the quad order. Only Y is read: 1
        /// for the two top corners, which gives Far, and 0 for the bottom ones, which gives Near.
        /// </summary>
        static readonly Vector2[] Corners = { new(0, 1), new(1, 1), new(1, 0), new(0, 0) };
        public Color Far = Color.White, Near = Color.White;
        public int Runs;
        public void ModifyMesh(UiMesh mesh)
        {
            // Counts mesh builds, which lets a test tell a rebuilt mesh from a reused one.
            Runs++;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var v = mesh.GetVertex(i);
                // Multiplies rather than assigns, so the label's own colour and alpha carry
                // through: white at alpha 0.5 times opaque red gives (1, 0, 0, 0.5).
                v.Color *= Color.Lerp(Near, Far, Corners[i % 4].Y);
                mesh.SetVertex(i, v);
            }
        }
    }

    /// <summary>
    /// Size and font size are in canvas units. The fixture's canvas has scale 0.5, so the default
    /// 40 is drawn at 20 pixels.
    /// </summary>
    static Text Label(UiFixture f, string value, Vector2 size, float fontSize = 40)
    {
        var t = f.Add<Text>("label", Vector2.Zero, size);
        t.FontSize = fontSize;
        t.Value = value;
        return t;
    }

    /// <summary>
    /// Skip.If ends the test by throwing, so it has to run before anything is measured, and the
    /// test needs SkippableFact to be reported as skipped instead of failed.
    /// </summary>
    static void SkipWithoutFont() => Skip.If(FontLibrary.Default.IsBuiltin, "no TrueType font on this machine");

    [SkippableFact]
    public void Mesh_effect_recolours_each_character_quad_top_to_bottom_on_every_build()
    {
        SkipWithoutFont();
        using var f = new UiFixture();
        var text = Label(f, "Ab c", new Vector2(600, 100));
        text.Color = new Color(1, 1, 1, 0.5f);
        var fx = text.AddComponent<CornerGradient>();
        fx.Far = new Color(1, 0, 0); fx.Near = new Color(0, 0, 1);
        text.SetVerticesDirty();

        var mesh = text.GetMesh();
        Assert.Equal(3 * 4, mesh.VertexCount);                     // the space has no quad
        // Indices count characters of the string, spaces included, so 'c' is 3 although its quad
        // is number 2.
        Assert.Equal(new[] { 0, 1, 3 }, text.QuadCharacterIndices);
        for (int q = 0; q < 3; q++)
        {
            var v = mesh.Vertices.Slice(q * 4, 4);
            // top-left, top-right, bottom-right, bottom-left
            Assert.True(v[0].Position.Y == v[1].Position.Y && v[2].Position.Y == v[3].Position.Y && v[0].Position.Y > v[3].Position.Y);
            Assert.True(v[0].Position.X == v[3].Position.X && v[1].Position.X == v[2].Position.X && v[0].Position.X < v[1].Position.X);
            Assert.Equal(new Color(1, 0, 0, 0.5f), v[0].Color);
            Assert.Equal(new Color(1, 0, 0, 0.5f), v[1].Color);
            Assert.Equal(new Color(0, 0, 1, 0.5f), v[2].Color);
            Assert.Equal(new Color(0, 0, 1, 0.5f), v[3].Color);
        }

        // Compared relatively, because setup may already have built the mesh more than once; only
        // the change from here on matters.
        int runs = fx.Runs;
        text.GetMesh();
        Assert.Equal(runs, fx.Runs);                               // no change, no rebuild
        text.Value = "Abc";
        Assert.Equal(4 * 3, text.GetMesh().VertexCount);
        Assert.Equal(runs + 1, fx.Runs);
        // With the effect disabled, a forced rebuild has to return the plain label colour, which
        // shows that the tint is not left over in the vertices.
        fx.Enabled = false;
        text.SetVerticesDirty();
        Assert.Equal(new Color(1, 1, 1, 0.5f), text.GetMesh().Vertices[0].Color);
    }

    [SkippableFact]
    public void Lines_wrap_at_spaces_and_align_inside_the_rectangle()
    {
        SkipWithoutFont();
        using var f = new UiFixture();
        // The width of the first word is measured first, so the wrapping width below suits
        // whatever font the machine has. Five spare units hold "Hello" but not "Hello world".
        var probe = Label(f, "Hello", new Vector2(1000, 100));
        float hello = probe.PreferredWidth;
        var text = Label(f, "Hello world", new Vector2(hello + 5, 300));
        text.Alignment = TextAnchor.UpperLeft;
        var rect = text.RectTransform.LocalRect;

        var m = text.GetMesh();
        // Character 5 is the space where the line breaks. It has no quad, so quad 5 is 'w',
        // character 6.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 6, 7, 8, 9, 10 }, text.QuadCharacterIndices);
        // Bottoms of 'H' and 'w': both sit on their line's baseline.
        float line1 = m.Vertices[3].Position.Y, line2 = m.Vertices[5 * 4 + 3].Position.Y;
        // Upper-left alignment: the top of 'H' lies within one font size of the rectangle's top
        // edge, and its left side within 8 units of the left edge.
        Assert.InRange(m.Vertices[0].Position.Y, rect.YMax - 40, rect.YMax);
        Assert.Equal(text.Font.LineHeight(40), line1 - line2, 1.5f);
        Assert.InRange(m.Vertices[0].Position.X, rect.XMin, rect.XMin + 8);

        text.Alignment = TextAnchor.LowerRight;
        var b = text.GetMesh().Bounds();
        Assert.InRange(b.XMax, rect.XMax - 8, rect.XMax + 0.01f);
        Assert.InRange(b.YMin, rect.YMin, rect.YMin + 20);        // no descenders: glyphs sit just above the bottom

        // With overflow allowed the same narrow rectangle no longer breaks the line, so the
        // baselines of quads 0 and 5 must coincide.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var one = text.GetMesh();
        Assert.Equal(one.Vertices[3].Position.Y, one.Vertices[5 * 4 + 3].Position.Y, 2f); // 'H' and 'w' on one baseline

        // "first" fills quads 0 to 4 and the newline draws nothing, so quad 5 is the 's' of
        // "second" and the index used above still finds the second line.
        text.Value = "first\nsecond";
        text.LineSpacing = 2;
        var two = text.GetMesh();
        Assert.Equal(2 * text.Font.LineHeight(40), two.Vertices[3].Position.Y - two.Vertices[5 * 4 + 3].Position.Y, 2.5f); // round letters overshoot the baseline by a raster pixel (2 units)
    }

    [SkippableFact]
    public void Glyphs_are_rasterised_at_the_drawn_pixel_size_while_layout_stays_in_units()
    {
        SkipWithoutFont();
        // Returns the height of 'H' in canvas units, and the atlas pixel size, for a 9:16 picture
        // of the given width. 540 gives 540×960 and 1080 gives 1080×1920. Each call has its own
        // host, so the two measurements share no canvas.
        float HeightOfH(int pictureWidth, out string atlas)
        {
            using var host = new HeadlessHost(width: pictureWidth, height: pictureWidth * 16 / 9);
            var canvas = new GameObject("c", new RectTransform()).AddComponent<Canvas>();
            var t = GameObject.Create<RectTransform>("t", canvas.Transform).AddComponent<Text>();
            t.FontSize = 40; t.Value = "H";
            var b = t.GetMesh().Bounds();
            atlas = t.AtlasPixelSize + "px";
            return b.Height;
        }
        float small = HeightOfH(540, out var a1), large = HeightOfH(1080, out var a2);
        Assert.Equal("20px", a1);
        Assert.Equal("40px", a2);
        // Font size 40 is rastered at 20 and at 40 pixels, yet the heights in units must agree.
        // The tolerance covers rounding to whole pixels, which are two units wide in the smaller
        // picture.
        Assert.Equal(large, small, 1.5f);
    }

    [SkippableFact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        SkipWithoutFont();
        using var f = new UiFixture();
        var text = Label(f, "a rather long sentence that has to wrap over lines", new Vector2(300, 150));
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10; text.ResizeTextMaxSize = 120;
        var b = text.GetMesh().Bounds();
        // Read after GetMesh, so it is the size used for the mesh just measured.
        float size = text.AppliedFontSize;
        // Strictly inside the limits of 10 and 120, so the size came from fitting the text and not
        // from clamping to a limit.
        Assert.InRange(size, 11, 119);
        Assert.True(b.Width <= 300.5f && b.Height <= 150.5f, $"bounds {b}");
        // Proves that the size is the largest: with fitting off, one unit more must break the
        // height or the width limit.
        text.ResizeTextForBestFit = false;
        text.FontSize = size + 1;
        Assert.True(text.PreferredHeight > 150 || text.PreferredWidth > 300);
    }

    /// <summary>
    /// Asks for an outline of 6 units and a shadow moved 8 units down (y points up), so a decorated
    /// glyph needs a quad larger than its own, mostly towards the bottom.
    /// </summary>
    sealed class Outline : Component, ITextDecoration
    {
        public void Decorate(ref TextDecoration d)
        {
            d.OutlineWidth = 6; d.OutlineColor = new Color(0, 0, 0.2f, 0.9f);
            d.ShadowOffset = new Vector2(0, -8); d.ShadowColor = new Color(0, 0, 0, 0.5f);
        }
    }

    [SkippableFact]
    public void A_decorated_label_draws_a_decoration_quad_under_each_glyph_and_keeps_its_pictures_when_the_sheet_grows()
    {
        SkipWithoutFont();
        using var f = new UiFixture();
        var label = Label(f, "Ok", new Vector2(1000, 200), 128);
        label.AddComponent<Outline>();
        label.SetVerticesDirty();
        var mesh = label.GetMesh();
        // The decorations first, then the glyphs, each decoration round its glyph and reaching lower (the shadow).
        Assert.Equal(4 * 4, mesh.VertexCount);
        // Both passes run through the string, so quad q is the decoration of the glyph in quad q +
        // 2.
        Assert.Equal(new[] { 0, 1, 0, 1 }, label.QuadCharacterIndices);
        for (int q = 0; q < 2; q++)
        {
            Rect under = Bounds(mesh, q), glyph = Bounds(mesh, q + 2);
            // Below the glyph the decoration must reach further than the 6 units of the outline
            // alone, which only the shadow can cause.
            Assert.True(under.XMin < glyph.XMin && under.XMax > glyph.XMax && under.YMax > glyph.YMax && under.YMin < glyph.YMin - 6, $"quad {q}: {under} round {glyph}");
        }
        var sheet = (Pylo.Platform.Rendering.Texture)label.MainTexture!;
        // ToArray copies the pixels now. A lazy query would run after the growth and compare the
        // new sheet with itself.
        var pictures = Enumerable.Range(0, 4).Select(q => Picture(sheet, mesh, q)).ToArray();

        // 94 characters from '!' to '~' and 63 from U+00C0 to U+00FE, at the same font size as the
        // first label, to fill the sheet it uses.
        var many = string.Concat(Enumerable.Range(0x21, 0x5E).Select(c => (char)c)) + string.Concat(Enumerable.Range(0xC0, 0x3F).Select(c => (char)c));
        int width = sheet.Width;
        Label(f, many, new Vector2(1000, 200), 128).GetMesh();
        Assert.True(sheet.Width * sheet.Height > width * width, "the sheet should have grown");

        // Moved with the rest: the decorations' colour pictures as well as the glyphs' coverage.
        mesh = label.GetMesh();
        // The texture object is the same but its size and layout have changed, so the areas are
        // found through the UVs of the newly fetched mesh. The bytes under them must match those
        // copied before the growth.
        for (int q = 0; q < 4; q++) Assert.Equal(pictures[q], Picture(sheet, mesh, q));
    }

    /// <summary>
    /// Two opposite corners are enough: vertex 0 (top-left) gives XMin and YMax, vertex 2
    /// (bottom-right) gives XMax and YMin.
    /// </summary>
    static Rect Bounds(UiMesh mesh, int quad)
    {
        var v = mesh.Vertices.Slice(quad * 4, 4);
        return Rect.MinMax(v[0].Position.X, v[2].Position.Y, v[2].Position.X, v[0].Position.Y);
    }

    /// <summary>The sheet's pixels under a quad's texture area.</summary>
    static byte[] Picture(Pylo.Platform.Rendering.Texture sheet, UiMesh mesh, int quad)
    {
        var v = mesh.Vertices.Slice(quad * 4, 4);
        // UVs are fractions of the sheet, so multiplying by its current size and rounding gives
        // back whole pixels: 0.25 of a 512-pixel width is 128.
        int x0 = (int)MathF.Round(v[0].Uv.X * sheet.Width), y0 = (int)MathF.Round(v[0].Uv.Y * sheet.Height);
        int x1 = (int)MathF.Round(v[2].Uv.X * sheet.Width), y1 = (int)MathF.Round(v[2].Uv.Y * sheet.Height);
        var bytes = new List<byte>();
        // Copies row by row at four bytes a pixel, because the rows of a quad are not adjacent in
        // the sheet. The right and bottom edges are exclusive.
        for (int y = y0; y < y1; y++) bytes.AddRange(sheet.Pixels.AsSpan((y * sheet.Width + x0) * 4, (x1 - x0) * 4).ToArray());
        return bytes.ToArray();
    }

    [SkippableFact]
    public void Atlas_growth_rebuilds_older_meshes_and_fallback_faces_draw_missing_scripts()
    {
        SkipWithoutFont();
        using var f = new UiFixture();
        var first = Label(f, "Hangul 한글", new Vector2(1000, 200), 128); // 64 px: a 512-pixel atlas to start
        first.GetMesh();
        var atlas = (Pylo.Platform.Rendering.Texture)first.MainTexture!;
        int width = atlas.Width, height = atlas.Height;
        bool hangul = FontLibrary.Default.HasGlyph(0xD55C);
        // "Hangul" gives six quads and the space none. The two Korean syllables add two more if
        // some face has U+D55C, the first of them; otherwise they are left out.
        Assert.Equal(hangul ? 8 : 6, first.QuadCharacterIndices.Count);

        // Enough new glyphs at the same size to make the atlas grow and repack.
        var many = string.Concat(Enumerable.Range(0x21, 0x5E).Select(c => (char)c)) + string.Concat(Enumerable.Range(0xC0, 0x3F).Select(c => (char)c));
        Label(f, many, new Vector2(1000, 200), 128).GetMesh();
        Assert.True(atlas.Width * atlas.Height > width * height, "atlas should have grown");

        var mesh = first.GetMesh();
        var v = mesh.Vertices;
        for (int q = 0; q < mesh.VertexCount / 4; q++)
        {
            // Every quad still samples ink: its UVs were rebuilt for the new layout of the atlas.
            float alpha = 0;
            // Samples a 7×7 grid from 0.2 to 0.8 of the quad, clear of its edges. The limit of
            // 0.81 absorbs the rounding of repeated 0.1 steps, so 0.8 is still visited.
            for (float s = 0.2f; s < 0.81f; s += 0.1f)
                for (float t = 0.2f; t < 0.81f; t += 0.1f)
                {
                    // Walks s along the top edge (0 to 1) and the bottom edge (3 to 2), then t
                    // from top to bottom between those two points.
                    var uv = Vector2.Lerp(Vector2.Lerp(v[q * 4].Uv, v[q * 4 + 1].Uv, s), Vector2.Lerp(v[q * 4 + 3].Uv, v[q * 4 + 2].Uv, s), t);
                    alpha = MathF.Max(alpha, atlas.GetPixel((int)(uv.X * atlas.Width), (int)(uv.Y * atlas.Height)).A);
                }
            // One well-covered sample is enough, as thin glyphs leave much of their quad empty.
            Assert.True(alpha > 0.5f, $"quad {q} samples no glyph");
        }
    }
}
