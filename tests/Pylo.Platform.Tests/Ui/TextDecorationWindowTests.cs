/*
 * Compares two ways of giving text an outline and a shadow: a decoration that the text draws
 * itself, and a mesh effect that repeats the glyph quads. Each label carries both components, and
 * `Use` enables one kind at a time. One window run takes a screenshot of each look, and the two
 * pictures are then compared pixel by pixel within the rows of each label. The repeated quads
 * serve as the reference, so both components must draw on the same width, offset and colours.
 */
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

/// <summary>
/// xUnit runs tests of one collection one after another, so these windows are not open at the same
/// time as others in it.
/// </summary>
[Collection("Window")]
public class TextDecorationWindowTests
{
    /// <summary>
    /// Lengths are in canvas units, two to a pixel in this 540-wide window: the outline is 4 pixels
    /// wide and the shadow falls 5 pixels.
    /// </summary>
    static readonly Color OutlineColor = new(0.03f, 0.04f, 0.10f, 0.9f), ShadowColor = new(0, 0, 0, 0.6f);
    const float Width = 8f;
    static readonly Vector2 ShadowOffset = new(0, -10);

    sealed class Decorated : Component, ITextDecoration
    {
        public bool Outline = true;
        public void Decorate(ref TextDecoration d)
        {
            // Without an outline its fields stay as they came in, and only the shadow is set.
            if (Outline) { d.OutlineWidth = Width; d.OutlineColor = OutlineColor; }
            d.ShadowOffset = ShadowOffset; d.ShadowColor = ShadowColor;
        }
    }

    /// <summary>
    /// The look drawn the plain way: each glyph's quad again beneath it, first as a shadow, then the
    /// glyph and its shadow again in eight directions in the outline colour.
    /// </summary>
    sealed class DrawnAgain : Component, IMeshEffect
    {
        public bool Outline = true;
        /// <summary>
        /// The diagonals are scaled to length 1, so each copy lies the full outline width away: 8 ×
        /// 0.7071 ≈ 5.66 units on each axis.
        /// </summary>
        static readonly Vector2[] Directions =
        {
            new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
            new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
        };

        public void ModifyMesh(UiMesh mesh)
        {
            // The vertices are copied out first, because the mesh is cleared and refilled below.
            var glyphs = mesh.Vertices.ToArray();
            // Shadows come before glyphs, so no glyph is covered by a neighbour's shadow.
            var shadowed = glyphs.Select(v => Moved(v, ShadowOffset, ShadowColor)).Concat(glyphs).ToArray();
            mesh.Clear();
            // Outline copies go in first, to lie beneath everything else. Eight directions of
            // glyph and shadow, plus the pair itself, make 18 quads a glyph; without an outline it
            // is 2.
            if (Outline)
                foreach (var d in Directions) Add(mesh, shadowed.Select(v => Moved(v, d * Width, OutlineColor)));
            Add(mesh, shadowed);
        }

        /// <summary>
        /// Alphas multiply, so a faded glyph fades its copies too. For an opaque glyph the outline
        /// copy has 0.9, and the copy of its shadow 0.6 × 0.9 = 0.54.
        /// </summary>
        static UiVertex Moved(UiVertex v, Vector2 by, Color c) => new(v.Position + by, v.Uv, c.WithAlpha(c.A * v.Color.A));

        static void Add(UiMesh mesh, IEnumerable<UiVertex> vertices)
        {
            var v = vertices.ToArray();
            // Four vertices in a row make one glyph's quad.
            for (int i = 0; i + 3 < v.Length; i += 4) mesh.AddQuad(v[i], v[i + 1], v[i + 2], v[i + 3]);
        }
    }

    [WindowFact]
    public void A_decorated_label_looks_like_its_glyphs_drawn_again_beneath_it_in_one_quad_a_glyph()
    {
        using var host = new WindowHost("text decoration test", 540, 960, multisample: false);
        var canvas = new GameObject("ui", new RectTransform()).AddComponent<Canvas>();
        var back = GameObject.Create<RectTransform>("back", canvas.Transform).AddComponent<Image>();
        back.RectTransform.SetStretch();
        back.Color = new Color(0.55f, 0.6f, 0.9f);
        Text Label(string value, Vector2 at, float size, Color color, bool outline)
        {
            var t = GameObject.Create<RectTransform>(value, canvas.Transform).AddComponent<Text>();
            t.RectTransform.SizeDelta = new Vector2(1000, 240);
            t.RectTransform.AnchoredPosition = at;
            t.Value = value; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color;
            t.AddComponent<Decorated>().Outline = outline;
            t.AddComponent<DrawnAgain>().Outline = outline;
            return t;
        }
        var labels = new[]
        {
            Label("2,180", new Vector2(0, 600), 176, Color.White, true),
            Label("PERFECT +200", new Vector2(0, 300), 90, new Color(1, 0.82f, 0.25f), true),
            Label("shadow only", new Vector2(0, 0), 80, new Color(1, 1, 1, 0.9f), false),
        };
        void Use(bool decorated)
        {
            foreach (var t in labels)
            {
                t.GetComponent<Decorated>()!.Enabled = decorated;
                t.GetComponent<DrawnAgain>()!.Enabled = !decorated;
                // Asks for a rebuild, so that the mesh follows the component just enabled.
                t.SetVerticesDirty();
            }
        }

        var paths = new[] { "drawn", "decorated" }.Select(n => Path.Combine(Path.GetTempPath(), $"pylo-decoration-{Guid.NewGuid():N}-{n}.png")).ToArray();
        try
        {
            Use(false);
            host.Run(4, frame =>
            {
                if (frame == 1) host.RequestScreenshot(paths[0]);
                // The switch falls between the two screenshot requests, so each picture holds one
                // look only. The decorated look stays on after the run, which the vertex count
                // below relies on.
                if (frame == 2) Use(true);
                if (frame == 3) host.RequestScreenshot(paths[1]);
            });
            var (drawn, decorated) = (ImageCodec.Decode(File.ReadAllBytes(paths[0])), ImageCodec.Decode(File.ReadAllBytes(paths[1])));
            // One quad a glyph beneath it, not nine or eighteen.
            Assert.Equal(2 * 5 * 4, labels[0].GetMesh().VertexCount);
            // Row bands of the three labels: most pixels the labels touch as the plain way draws them.
            // The plain way rounds each copy's corners to whole pixels where it lies, so a glyph at a
            // fractional place has its diagonal copies a pixel off: edges of those strokes differ.
            foreach (var (top, bottom) in new[] { (100, 250), (270, 360), (430, 500) })
            {
                // A label at height y is centred on row 480 - y / 2: 180, 330 and 480, each within
                // its band.
                int touched = 0, off = 0;
                for (int y = top; y < bottom; y++)
                    for (int x = 0; x < drawn.Width; x++)
                    {
                        Color p = drawn.GetPixel(x, y), q = decorated.GetPixel(x, y);
                        // Pixels that are background in both pictures are left out, or they would
                        // water down the share that differs. The margin allows for rounding to 8
                        // bits: 0.55 × 255 is 140.25, stored as 140.
                        if (Difference(p, back.Color) < 1f / 255 && Difference(q, back.Color) < 1f / 255) continue;
                        touched++;
                        if (Difference(p, q) > 6f / 255) off++;
                    }
                // A minimum is asked for so that two equally blank pictures cannot pass.
                Assert.True(touched > 2000, $"rows {top}-{bottom}: no label drawn");
                Assert.True(off < touched / 5, $"rows {top}-{bottom}: {off} of {touched} pixels differ");
            }
        }
        finally { foreach (var p in paths) if (Environment.GetEnvironmentVariable("PYLO_KEEP_SHOTS") == null) File.Delete(p); else Console.WriteLine(p); }
    }

    /// <summary>
    /// Takes the largest gap among red, green and blue; alpha is not compared.
    /// </summary>
    static float Difference(Color p, Color q) => MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B)));
}
