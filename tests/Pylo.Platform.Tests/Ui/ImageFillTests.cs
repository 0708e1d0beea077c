/*
 * Checks the mesh an image builds when only a share of it is filled, by straight and by radial
 * methods. Each row of `Fills` sets up one image, whose mesh is then probed in two ways: a point
 * on either side of the edge shows where the fill lies, and the summed triangle area shows how
 * much it covers. Both are needed, since the right area could still start from the wrong side.
 */
using System.Numerics;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

public class ImageFillTests
{
    /// <summary>
    /// Sums half the cross product of two edges of each triangle. The absolute value keeps
    /// triangles of opposite winding from cancelling out; overlapping ones would count twice and
    /// push the sum over the share.
    /// </summary>
    static float Area(UiMesh m)
    {
        float a = 0;
        var v = m.Vertices; var idx = m.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector2 p = v[idx[i]].Position, q = v[idx[i + 1]].Position, r = v[idx[i + 2]].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    /// <summary>
    /// The origin is cast to int because its meaning goes with the method. A quarter from the left
    /// ends at x = -100 + 200 × 0.25 = -50, so -90 is filled and -40 empty. In the last row, seven
    /// eighths clockwise from the left leave empty the eighth just below it, where (-90, -5) lies.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, float, float[], float[]> Fills => new()
    {
        // method, origin, clockwise, amount, a point inside (own space, image 200×100 centred), a point outside
        { FillMethod.Horizontal, (int)OriginHorizontal.Left, true, 0.25f, new[] { -90f, 0 }, new[] { -40f, 0 } },
        { FillMethod.Horizontal, (int)OriginHorizontal.Right, true, 0.25f, new[] { 90f, 0 }, new[] { 40f, 0 } },
        { FillMethod.Vertical, (int)OriginVertical.Bottom, true, 0.5f, new[] { 0f, -20 }, new[] { 0f, 20 } },
        { FillMethod.Vertical, (int)OriginVertical.Top, true, 0.3f, new[] { 0f, 40 }, new[] { 0f, 0 } },
        // Radial: a quarter from the top clockwise is the top-right quarter; counter-clockwise the top-left.
        { FillMethod.Radial360, (int)Origin360.Top, true, 0.25f, new[] { 60f, 30 }, new[] { -60f, 30 } },
        { FillMethod.Radial360, (int)Origin360.Top, false, 0.25f, new[] { -60f, 30 }, new[] { 60f, 30 } },
        { FillMethod.Radial360, (int)Origin360.Bottom, true, 0.5f, new[] { -60f, 0 }, new[] { 60f, 0 } },
        { FillMethod.Radial360, (int)Origin360.Right, true, 0.125f, new[] { 90f, -10 }, new[] { 90f, 10 } },
        { FillMethod.Radial360, (int)Origin360.Left, true, 0.875f, new[] { -60f, 20 }, new[] { -90f, -5 } },
    };

    [Theory, MemberData(nameof(Fills))]
    public void Filled_image_covers_its_share_from_the_origin(FillMethod method, int origin, bool clockwise, float amount, float[] inside, float[] outside)
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", Vector2.Zero, new Vector2(200, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method; img.FillOrigin = origin; img.FillClockwise = clockwise; img.FillAmount = amount;
        var mesh = img.GetMesh();
        Assert.True(mesh.Contains(new Vector2(inside[0], inside[1])), "point that should be filled");
        Assert.False(mesh.Contains(new Vector2(outside[0], outside[1])), "point that should be empty");
        // Radial sweeps are measured in the image's own square; at multiples of an eighth the area is exactly the share.
        Assert.Equal(200 * 100 * amount, Area(mesh), 1f);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_its_ends_are_empty_and_full()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", Vector2.Zero, new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillAmount = -1;
        Assert.Equal(0, img.FillAmount);
        // An empty fill must give no triangles at all, not ones of zero area.
        Assert.Equal(0, img.GetMesh().IndexCount);
        img.FillAmount = 7;
        Assert.Equal(1, img.FillAmount);
        Assert.Equal(100 * 100, Area(img.GetMesh()), 0.5f);
    }
}
