using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Tests.Rendering;

public class BoxMeshTests
{
    // From each diagonal a camera sees the top and two sides; all three must read apart, the top lightest.
    [Theory]
    [InlineData(45f)]
    [InlineData(135f)]
    [InlineData(225f)]
    [InlineData(315f)]
    public void From_any_diagonal_the_top_is_brightest_and_the_two_visible_sides_differ(float yaw)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(30, yaw, 0));
        var visible = BoxMesh.Normals.Where(n => Vector3.Dot(n, forward) < 0).ToArray();
        Assert.Equal(3, visible.Length);
        float top = BoxMesh.Shade(Vector3.UnitY);
        var sides = visible.Where(n => n != Vector3.UnitY).Select(BoxMesh.Shade).ToArray();
        Assert.Equal(1f, top);
        Assert.All(sides, s => Assert.InRange(s, 0.45f, top - 0.1f));
        Assert.True(MathF.Abs(sides[0] - sides[1]) >= 0.05f, $"sides {sides[0]} and {sides[1]} look the same");
    }

    [Fact]
    public void Faces_are_wound_consistently_and_shading_keeps_alpha()
    {
        for (int f = 0; f < 6; f++)
        {
            var c = BoxMesh.Faces[f].Select(i => BoxMesh.Corners[i]).ToArray();
            // Every corner lies on the face, and the winding's normal points inwards (see BoxMesh.Faces).
            Assert.All(c, p => Assert.Equal(0.5f, Vector3.Dot(p, BoxMesh.Normals[f])));
            var winding = Vector3.Normalize(Vector3.Cross(c[1] - c[0], c[2] - c[0]));
            Assert.Equal(-BoxMesh.Normals[f], winding);
        }
        var shaded = BoxMesh.FaceColor(new Color(1, 0.5f, 0.2f, 0.4f), -Vector3.UnitX);
        Assert.Equal(0.4f, shaded.A);
        Assert.True(shaded.R < 1f && shaded.R > 0.5f);
    }

    [Fact]
    public void World_bounds_cover_the_scaled_and_rotated_box()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var go = new GameObject("box");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalScale = new Vector3(2, 0.5f, 2);
        go.Transform.LocalRotation = Mathf.Euler(0, 45, 0);
        var b = go.AddComponent<MeshRenderer>().Bounds;
        Assert.Equal(new Vector3(1, 2, 3), b.Center);
        float diag = 2f * MathF.Sqrt(2f);
        Assert.Equal(diag, b.Size.X, 4);
        Assert.Equal(0.5f, b.Size.Y, 4);
        Assert.Equal(diag, b.Size.Z, 4);
    }

    [Theory]
    [InlineData(1f, 1f, 0.035f)]      // a full block: the rim's own width
    [InlineData(0.06f, 1f, 0.018f)]   // a sliver: narrowed to 30 % of its short side
    public void Rim_lies_inside_the_face_with_the_faces_winding(float sizeX, float sizeZ, float expectedWidth)
    {
        // The top face of a block at height 1, corners in the drawing order of the +y face.
        var face = BoxMesh.Faces[2].Select(i => BoxMesh.Corners[i] * new Vector3(sizeX, 1, sizeZ) + new Vector3(0, 0.5f, 0)).ToArray();
        var quads = new Vector3[16];
        BoxMesh.RimQuads(face, BoxMesh.RimWidth, quads);
        static Vector3 Normal(ReadOnlySpan<Vector3> q) => Vector3.Normalize(Vector3.Cross(q[1] - q[0], q[3] - q[0]));
        var faceNormal = Normal(face);
        for (int e = 0; e < 4; e++)
        {
            var q = quads.AsSpan(e * 4, 4);
            Assert.True(Vector3.Dot(Normal(q), faceNormal) > 0.99f, $"quad {e} is wound against the face");
            foreach (var p in q)
            {
                Assert.Equal(1f, p.Y, 5);
                Assert.InRange(MathF.Abs(p.X), 0, sizeX / 2 + 1e-5f);
                Assert.InRange(MathF.Abs(p.Z), 0, sizeZ / 2 + 1e-5f);
            }
            // Outer edge on the face's edge, inner edge the rim's width inside it.
            Assert.Equal(expectedWidth, Vector3.Distance(q[0], q[3]) / MathF.Sqrt(2), 3);
        }
    }
}
