using System.Numerics;

namespace Pylo.Platform.Ui;

public partial class Image
{
    void AddFilled(UiMesh mesh, Rect r)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    bool fromRight = _fillOrigin == (int)OriginHorizontal.Right;
                    var uv = fromRight ? Rect.MinMax(1 - f, 0, 1, 1) : Rect.MinMax(0, 0, f, 1);
                    mesh.AddRect(Part(r, uv), uv, Color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    bool fromTop = _fillOrigin == (int)OriginVertical.Top;
                    var uv = fromTop ? Rect.MinMax(0, 1 - f, 1, 1) : Rect.MinMax(0, 0, 1, f);
                    mesh.AddRect(Part(r, uv), uv, Color);
                    break;
                }
            default:
                AddRadial(mesh, r, f);
                break;
        }
    }

    static Rect Part(Rect r, Rect n) => Rect.MinMax(r.X + r.Width * n.XMin, r.Y + r.Height * n.YMin, r.X + r.Width * n.XMax, r.Y + r.Height * n.YMax);

    /// <summary>
    /// A fan from the centre sweeping <paramref name="amount"/> × 360° from the origin edge's
    /// middle. Angles are measured in the image's normalised square, so a quarter sweep always ends
    /// at a corner whatever the rectangle's aspect.
    /// </summary>
    void AddRadial(UiMesh mesh, Rect r, float amount)
    {
        float start = (_fillOrigin % 4) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f } * MathF.PI / 180f;
        float sign = _fillClockwise ? -1f : 1f; // y up: clockwise on screen is a decreasing angle
        float sweep = amount * MathF.Tau;
        int centre = mesh.AddVertex(Point(r, new Vector2(0.5f, 0.5f)));
        int prev = mesh.AddVertex(Point(r, OnSquare(start)));
        // Corners of the square lie at 45° + k·90°; the fan needs a vertex at each one it passes.
        float done = 0;
        while (done < sweep)
        {
            float a = start + sign * done;
            float toCorner = NextCorner(a, sign);
            float step = MathF.Min(toCorner, sweep - done);
            done += step;
            int next = mesh.AddVertex(Point(r, OnSquare(start + sign * done)));
            mesh.AddTriangle(centre, prev, next);
            prev = next;
        }
    }

    /// <summary>The positive angle from <paramref name="a"/> to the next corner angle in direction <paramref name="sign"/>.</summary>
    static float NextCorner(float a, float sign)
    {
        const float Quarter = MathF.PI / 2, Eighth = MathF.PI / 4;
        float k = (a - Eighth) / Quarter;
        float target = sign > 0 ? MathF.Floor(k + 1e-4f) + 1 : MathF.Ceiling(k - 1e-4f) - 1;
        return MathF.Abs(target - k) * Quarter;
    }

    /// <summary>Where the ray from the centre at angle <paramref name="a"/> leaves the unit square (normalised 0..1).</summary>
    static Vector2 OnSquare(float a)
    {
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }

    UiVertex Point(Rect r, Vector2 n) => new(new Vector2(r.X + r.Width * n.X, r.Y + r.Height * n.Y), new Vector2(n.X, 1 - n.Y), Color);
}
