/*
 * Checks the text gradient from the bottom up: first the helper maths for directions, blends and
 * vertices, then the matrix that turns a position into a place along the gradient, and last the
 * vertex colours of a real text mesh. The matrix's y result is the gradient parameter, 0 at one
 * end and 1 at the other. In the mesh test each change is followed by a fresh GetMesh, because the
 * colours are read from the mesh and not from the component.
 */
using Pylo.Platform.Ui;

namespace Pylo.Tests.Ui;

[Collection("Game")]
public class UiEffectTests : GameTest
{
    static readonly Color Red = new(1, 0, 0), Blue = new(0, 0, 1);

    /// <summary>
    /// Compares all four channels, alpha included, within 0.0001, since the blended values carry
    /// float rounding.
    /// </summary>
    static void Near(Color expected, Color actual, string what = "")
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-4f && MathF.Abs(expected.G - actual.G) < 1e-4f
                    && MathF.Abs(expected.B - actual.B) < 1e-4f && MathF.Abs(expected.A - actual.A) < 1e-4f,
            $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Gradient_maths_direction_inverse_lerp_and_blends()
    {
        // An angle in degrees becomes (cos, sin). The component that should be 0 at 90 and 180
        // degrees comes out as a tiny float remainder, hence the rounding.
        var right = BF_UIGradientUtils.RotationDir(0);
        var up = BF_UIGradientUtils.RotationDir(90);
        var left = BF_UIGradientUtils.RotationDir(180);
        Assert.Equal(new Vector2(1, 0), right);
        Assert.Equal((0f, 1f), (MathF.Round(up.X, 6), up.Y));
        Assert.Equal((-1f, 0f), (left.X, MathF.Round(left.Y, 6)));

        // Equal ends give 0, where the plain formula would divide by zero.
        Assert.Equal(0f, BF_UIGradientUtils.InverseLerp(2, 2, 5));
        Assert.Equal(1.5f, BF_UIGradientUtils.InverseLerp(0, 10, 15)); // unclamped

        // A wide rectangle halves the x of a direction before normalising.
        var wide = new Rect(0, 0, 200, 100);
        // Halving x turns (1, 0) into (0.5, 0), and normalising restores it, so only slanted
        // directions change.
        Assert.Equal(new Vector2(1, 0), BF_UIGradientUtils.CompensateAspectRatio(wide, new Vector2(1, 0)));
        Assert.Equal(Vector2.Normalize(new Vector2(0.5f, 1)), BF_UIGradientUtils.CompensateAspectRatio(wide, new Vector2(1, 1)));

        var white = Color.White; var black = Color.Black;
        // Across the first pair and the second by t.X, then between them by t.Y.
        Near(new Color(0.25f, 0, 0.25f), BF_UIGradientUtils.Bilerp(Red, black, black, Blue, new Vector2(0.5f, 0.5f)));
        // A corner weight returns one argument unmixed: (1, 0) picks the second colour and (0, 1)
        // the third.
        Near(white, BF_UIGradientUtils.Bilerp(Red, white, black, Blue, new Vector2(1, 0)));
        Near(black, BF_UIGradientUtils.Bilerp(Red, white, black, Blue, new Vector2(0, 1)));

        var a = new UiVertex(new Vector2(0, 0), new Vector2(0, 0), Red);
        var b = new UiVertex(new Vector2(10, 20), new Vector2(1, 0.5f), Blue);
        // A factor of 2 goes as far beyond b as b is from a. Red runs 1, 0, −1 and blue 0, 1, 2,
        // so colours can leave the 0 to 1 range.
        BF_UIGradientUtils.Lerp(a, b, 2, out var c); // unclamped
        Assert.Equal((new Vector2(20, 40), new Vector2(2, 1)), (c.Position, c.Uv));
        Near(new Color(-1, 0, 2), c.Color);
    }

    [Fact]
    public void Position_matrix_maps_quad_corners_onto_the_gradient_axis()
    {
        var corners = BF_UIGradientUtils.VerticePositions;
        // The order is top-left, top-right, bottom-right, bottom-left, the same as the vertices of
        // a character, so an index fits both.
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) }, corners);
        foreach (var angle in new[] { 0f, 90f, 45f, 180f, -30f })
        {
            var dir = BF_UIGradientUtils.RotationDir(angle);
            // The expected y is s·x + c·y plus an offset that holds the centre at 0.5. At 0
            // degrees it is simply p.Y. At 45 degrees the corner (1, 1) gives 1.414 + 0.5 − 0.707
            // = 1.207, so with an uncompensated direction corners can fall outside 0 to 1.
            var m = BF_UIGradientUtils.LocalPositionMatrix(new Rect(0, 0, 1, 1), dir);
            var (c, s) = (dir.X, dir.Y);
            foreach (var p in corners)
                Assert.Equal(s * p.X + c * p.Y + 0.5f - 0.5f * (s + c), (m * p).Y, 5);
            Assert.Equal(0.5f, (m * new Vector2(0.5f, 0.5f)).Y, 5);
        }

        // A centred rectangle: angle 0 runs from its bottom edge (0) to its top edge (1).
        var rect = new Rect(-50, -25, 100, 50);
        var up = BF_UIGradientUtils.LocalPositionMatrix(rect, new Vector2(1, 0));
        Assert.Equal((1f, 0f, 0.5f), ((up * new Vector2(-50, 25)).Y, (up * new Vector2(50, -25)).Y, (up * Vector2.Zero).Y));
        // The x row of the map: m00·x − m01·y + m02.
        var m2 = new BF_UIGradientUtils.Matrix2x3(2, 3, 1, 0, 0, 0);
        Assert.Equal(new Vector2(2 * 5 - 3 * 7 + 1, 0), m2 * new Vector2(5, 7));
    }

    Text Label(string value)
    {
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var text = GameObject.Create<RectTransform>("Title", canvas.Transform).AddComponent<Text>();
        ((RectTransform)text.Transform).SizeDelta = new Vector2(600, 200);
        text.Value = value;
        text.FontSize = 80;
        return text;
    }

    [Fact]
    public void Text_gradient_colours_each_character_from_its_near_to_its_far_edge()
    {
        var text = Label("AB");
        // Green and alpha differ from 1 so that the test can tell a gradient multiplied by the
        // text's colour from one that replaces it.
        text.Color = new Color(1, 0.5f, 1, 0.8f);
        var gradient = text.AddComponent<BF_UITextGradient>();
        gradient.m_color1 = Red;
        gradient.m_color2 = Blue;
        var tint = text.Color;

        // Vertices run top-left, top-right, bottom-right, bottom-left per character.
        var expected = new Dictionary<float, Color[]>
        {
            [0] = new[] { Red, Red, Blue, Blue },   // bottom (colour 2) to top (colour 1)
            [90] = new[] { Blue, Red, Red, Blue },  // left to right
        };
        foreach (var (angle, colours) in expected)
        {
            gradient.m_angle = angle;
            // The angle is assigned directly, so the mesh is marked dirty by hand before it is
            // read again.
            text.SetVerticesDirty();
            var mesh = text.GetMesh();
            // Two characters of four vertices each. Taking i % 4 below expects the same colours
            // for both, so the gradient starts afresh at each character instead of running across
            // the word.
            Assert.Equal(8, mesh.VertexCount);
            for (int i = 0; i < 8; i++) Near(colours[i % 4] * tint, mesh.GetVertex(i).Color, $"angle {angle} vertex {i}");
        }

        // No SetVerticesDirty call follows, so switching the component off must by itself be
        // enough for the next mesh to have plain colours.
        gradient.Enabled = false;
        var plain = text.GetMesh();
        for (int i = 0; i < plain.VertexCount; i++) Assert.Equal(tint, plain.GetVertex(i).Color);

        gradient.Enabled = true;
        // White is neutral in the multiplication, so an enabled gradient must return exactly the
        // text's own colour.
        gradient.m_color1 = gradient.m_color2 = Color.White;
        text.SetVerticesDirty();
        var white = text.GetMesh();
        for (int i = 0; i < white.VertexCount; i++) Assert.Equal(tint, white.GetVertex(i).Color);
    }
}
