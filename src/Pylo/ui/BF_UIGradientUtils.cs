using Pylo.Platform.Ui;

namespace BF;

/// <summary>Gradient maths for UI meshes: directions from angles and the map of a quad corner onto a gradient axis.</summary>
public static class BF_UIGradientUtils
{
    /// <summary>A 2×3 affine map; <c>M × v</c> = (m00·x − m01·y + m02, m10·x + m11·y + m12).</summary>
    public readonly record struct Matrix2x3(float m00, float m01, float m02, float m10, float m11, float m12)
    {
        public static Vector2 operator *(Matrix2x3 m, Vector2 v) =>
            new(m.m00 * v.X - m.m01 * v.Y + m.m02, m.m10 * v.X + m.m11 * v.Y + m.m12);
    }

    static readonly Vector2[] Corners = { new(0, 1), new(1, 1), new(1, 0), new(0, 0) };

    /// <summary>The corners of a unit quad in the order a text mesh lists a character's vertices.</summary>
    public static IReadOnlyList<Vector2> VerticePositions => Corners;

    /// <summary>(cos a, sin a) for <paramref name="angle"/> in degrees.</summary>
    public static Vector2 RotationDir(float angle)
    {
        float a = angle * 0.017453292f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// Maps a point of <paramref name="rect"/> so that its y component is the gradient parameter
    /// along <paramref name="dir"/>: 0.5 at the rectangle's centre.
    /// </summary>
    public static Matrix2x3 LocalPositionMatrix(Rect rect, Vector2 dir)
    {
        float c = dir.X, s = dir.Y;
        var min = rect.Min; var size = rect.Size;
        float ax = min.X / size.X + 0.5f, ay = min.Y / size.Y + 0.5f;
        return new Matrix2x3(
            c / size.X, s / size.Y, -(ax * c - ay * s - 0.5f),
            s / size.X, c / size.Y, -(ax * s + ay * c - 0.5f));
    }

    /// <summary>The direction with its x scaled by the rectangle's height over width, normalised.</summary>
    public static Vector2 CompensateAspectRatio(Rect rect, Vector2 dir) =>
        Vector2.Normalize(new Vector2(dir.X * rect.Height / rect.Width, dir.Y));

    /// <summary>Unclamped inverse lerp; 0 when <paramref name="a"/> equals <paramref name="b"/>.</summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : (v - a) / (b - a);

    /// <summary>Unclamped bilinear blend: across by <c>t.X</c>, then between the two rows by <c>t.Y</c>.</summary>
    public static Color Bilerp(Color a1, Color a2, Color b1, Color b2, Vector2 t) =>
        Color.LerpUnclamped(Color.LerpUnclamped(a1, a2, t.X), Color.LerpUnclamped(b1, b2, t.X), t.Y);

    /// <summary>A vertex whose every attribute is the unclamped lerp of <paramref name="a"/>'s and <paramref name="b"/>'s.</summary>
    public static void Lerp(UiVertex a, UiVertex b, float t, out UiVertex c)
    {
        // The toolkit's vertex carries position, texture coordinate and colour only.
        c = new UiVertex(Vector2.Lerp(a.Position, b.Position, t), Vector2.Lerp(a.Uv, b.Uv, t), Color.LerpUnclamped(a.Color, b.Color, t));
    }
}
