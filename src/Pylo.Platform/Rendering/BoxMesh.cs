using System.Numerics;

namespace Pylo.Platform.Rendering;

/// <summary>
/// The unit box every <see cref="MeshRenderer"/> draws: centred on its object, size 1 on each
/// axis, so the transform's scale is the box's size in world units. Faces are flat-shaded from
/// their world normal with a fixed light that keeps the top brightest and gives each side its
/// own darker shade, so a tower of one colour still reads from any diagonal view.
/// </summary>
public static class BoxMesh
{
    /// <summary>The eight corners, index bits: 1 = +x, 2 = +y, 4 = +z.</summary>
    public static readonly Vector3[] Corners = Enumerable.Range(0, 8)
        .Select(i => new Vector3((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f))
        .ToArray();

    /// <summary>Outward normals of the six faces: +x, −x, +y, −y, +z, −z.</summary>
    public static readonly Vector3[] Normals =
        { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>
    /// Corner indices of each face (same order as <see cref="Normals"/>), wound clockwise when
    /// seen from outside in the engine's left-handed world, which the view's reflection into GL
    /// eye space turns counter-clockwise (GL's front faces).
    /// </summary>
    public static readonly int[][] Faces =
    {
        new[] { 1, 5, 7, 3 }, // +x
        new[] { 0, 2, 6, 4 }, // −x
        new[] { 2, 3, 7, 6 }, // +y
        new[] { 0, 4, 5, 1 }, // −y
        new[] { 4, 6, 7, 5 }, // +z
        new[] { 0, 1, 3, 2 }, // −z
    };

    // Brightness per world axis direction (+x, −x, +y, −y, +z, −z): top full, sides distinct.
    static readonly float[] AxisShade = { 0.76f, 0.86f, 1f, 0.42f, 0.58f, 0.66f };

    /// <summary>
    /// Brightness factor (0..1) of a face whose world normal is <paramref name="n"/> (unit
    /// length): a blend of the six axis shades weighted by the squared normal components, so it
    /// is exact for axis-aligned faces and varies smoothly as a piece tumbles.
    /// </summary>
    public static float Shade(Vector3 n)
    {
        return n.X * n.X * AxisShade[n.X >= 0 ? 0 : 1]
             + n.Y * n.Y * AxisShade[n.Y >= 0 ? 2 : 3]
             + n.Z * n.Z * AxisShade[n.Z >= 0 ? 4 : 5];
    }

    /// <summary>
    /// The material colour property of an optional rim drawn just inside the box's upper face
    /// (absent or transparent: none). It outlines a box whose colour melts into what is behind it.
    /// </summary>
    public const string EdgeProperty = "_EdgeColor";

    /// <summary>Rim width in world units, at most this share of the face's shorter side.</summary>
    public const float RimWidth = 0.035f, RimMaxShare = 0.3f;

    /// <summary>
    /// The four quads (16 corners, each quad wound as the face is) of a rim
    /// <paramref name="width"/> wide just inside a rectangular face whose corners
    /// <paramref name="face"/> go round it in drawing order; narrowed on a small face.
    /// </summary>
    public static void RimQuads(ReadOnlySpan<Vector3> face, float width, Span<Vector3> quads)
    {
        var a = face[1] - face[0];
        var b = face[3] - face[0];
        float la = a.Length(), lb = b.Length();
        float w = MathF.Min(width, RimMaxShare * MathF.Min(la, lb));
        var u = la > 0 ? a / la * w : Vector3.Zero;
        var v = lb > 0 ? b / lb * w : Vector3.Zero;
        Span<Vector3> inner = stackalloc Vector3[4];
        inner[0] = face[0] + u + v;
        inner[1] = face[1] - u + v;
        inner[2] = face[2] - u - v;
        inner[3] = face[3] + u - v;
        for (int e = 0; e < 4; e++)
        {
            int n = (e + 1) % 4;
            quads[e * 4] = face[e];
            quads[e * 4 + 1] = face[n];
            quads[e * 4 + 2] = inner[n];
            quads[e * 4 + 3] = inner[e];
        }
    }

    /// <summary>The colour a face of the given world normal is drawn with (alpha unchanged).</summary>
    public static Color FaceColor(Color baseColor, Vector3 worldNormal)
    {
        float k = Shade(worldNormal);
        return new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k, baseColor.A);
    }

    /// <summary>World axis-aligned bounds of the unit box under <paramref name="localToWorld"/>.</summary>
    public static Bounds WorldBounds(in Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform(Vector3.Zero, localToWorld);
        // Half-extent along each world axis = sum of the absolute basis vectors, halved.
        var e = new Vector3(
            MathF.Abs(localToWorld.M11) + MathF.Abs(localToWorld.M21) + MathF.Abs(localToWorld.M31),
            MathF.Abs(localToWorld.M12) + MathF.Abs(localToWorld.M22) + MathF.Abs(localToWorld.M32),
            MathF.Abs(localToWorld.M13) + MathF.Abs(localToWorld.M23) + MathF.Abs(localToWorld.M33));
        return new Bounds(c, e);
    }
}
