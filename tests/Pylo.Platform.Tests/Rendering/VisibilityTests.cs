using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Tests.Rendering;

public class VisibilityTests
{
    // Unrotated orthographic camera at the origin, size 5, 540×960: it sees x in ±2.8125,
    // y in ±5, z from 0.3 to 1000 (distances in front of it).
    static Camera MakeCamera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        return cam;
    }

    static MeshRenderer MakeBox(Vector3 position, Vector3? scale = null)
    {
        var go = new GameObject("box");
        go.Transform.Position = position;
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go.AddComponent<MeshRenderer>();
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(3.2f, 0f, 10f, true)]    // centre outside, its half-unit edge still inside
    [InlineData(3.4f, 0f, 10f, false)]   // wholly beyond the right edge
    [InlineData(0f, -5.4f, 10f, true)]
    [InlineData(0f, -5.6f, 10f, false)]  // fallen below the picture
    [InlineData(0f, 0f, -2f, false)]     // behind the camera
    [InlineData(0f, 0f, 0.5f, true)]     // straddles the near plane
    [InlineData(0f, 0f, 1001f, false)]   // beyond the far plane
    public void Visibility_follows_the_view_volume(float x, float y, float z, bool visible)
    {
        using var host = new HeadlessHost();
        MakeCamera();
        var box = MakeBox(new Vector3(x, y, z));
        host.Step();
        Assert.Equal(visible, box.IsVisible);
    }

    [Fact]
    public void A_rotated_box_is_tested_by_its_corners()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        // A long thin bar whose centre is out of view but which reaches in once turned.
        var box = MakeBox(new Vector3(4f, 0f, 10f), new Vector3(4f, 0.1f, 0.1f));
        host.Step();
        Assert.True(box.IsVisible);
        box.Transform.Rotation = Mathf.Euler(0, 0, 90);
        host.Step();
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void Visibility_updates_every_frame_and_needs_an_active_camera_that_draws_the_layer()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        var box = MakeBox(new Vector3(0, 0, 10));
        host.Step();
        Assert.True(box.IsVisible);

        box.Transform.Position = new Vector3(0, -20, 10);
        host.Step();
        Assert.False(box.IsVisible);
        box.Transform.Position = new Vector3(0, 0, 10);

        cam.Enabled = false;
        host.Step();
        Assert.False(box.IsVisible);

        var other = MakeCamera();
        other.CullingMask = ~(1 << 3);
        box.GameObject.Layer = 3;
        host.Step();
        Assert.False(box.IsVisible);
        cam.Enabled = true;
        host.Step();
        Assert.True(box.IsVisible);

        box.Enabled = false;
        Assert.False(box.IsVisible);
        host.Step();
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void A_falling_piece_under_the_isometric_camera_turns_invisible_once_below_the_picture()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        cam.OrthographicSize = 3.6f;
        cam.Transform.Rotation = Mathf.Euler(30, 45, 0);
        cam.Transform.Position = new Vector3(0, 1.5f, 0) - cam.Transform.Forward * 30f;
        var piece = MakeBox(new Vector3(0.6f, 2f, 0), new Vector3(0.3f, 0.15f, 1f));
        int frames = 0;
        while (true)
        {
            host.Step();
            if (!piece.IsVisible) break;
            piece.Transform.Position -= new Vector3(0, 0.1f, 0);
            Assert.True(++frames < 200, "never left the view");
        }
        // Hidden exactly when every corner has passed the picture's bottom edge (to within one step).
        float TopmostCornerY(MeshRenderer r)
        {
            Span<Vector3> c = stackalloc Vector3[8];
            r.GetWorldCorners(c);
            float top = float.MaxValue;
            foreach (var p in c) top = MathF.Min(top, cam.WorldToScreenPoint(p).Y);
            return top; // screen y grows downwards: the smallest is the corner highest in the picture
        }
        Assert.True(TopmostCornerY(piece) > host.PictureHeight);
        piece.Transform.Position += new Vector3(0, 0.1f, 0);
        Assert.True(TopmostCornerY(piece) <= host.PictureHeight);
        Assert.True(frames > 30);
    }
}
