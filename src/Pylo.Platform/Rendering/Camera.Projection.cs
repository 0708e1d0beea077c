using System.Drawing;
using System.Numerics;

namespace Pylo.Platform.Rendering;

// Coordinate spaces:
//   world            engine units, Y up (left-handed: X right, Z forward for an unrotated camera)
//   camera           x right, y up, z = distance in front of the camera along its forward
//   viewport point   normalised within the camera's viewport, origin bottom left, y up; z = camera z
//   screen point     picture pixels, origin top left, y down (as Input.PointerPosition); z = camera z
public sealed partial class Camera
{
    /// <summary>Width over height of the viewport in pixels.</summary>
    public float Aspect
    {
        get
        {
            var (pw, ph) = PictureSize;
            var v = Viewport.ClampToPicture();
            float w = v.Width * pw, h = v.Height * ph;
            return w > 0 && h > 0 ? w / h : 1f;
        }
    }

    /// <summary>The viewport in picture pixels, origin top left (add the window's picture origin to draw).</summary>
    public RectangleF PixelRect
    {
        get
        {
            var (pw, ph) = PictureSize;
            var v = Viewport.ClampToPicture();
            return new RectangleF(v.X * pw, (1f - v.YMax) * ph, v.Width * pw, v.Height * ph);
        }
    }

    /// <summary>Half the view's size at unit distance (perspective) or in world units (orthographic).</summary>
    (float HalfWidth, float HalfHeight) HalfExtent
    {
        get
        {
            float hh = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
            return (hh * Aspect, hh);
        }
    }

    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 CameraToWorldPoint(Vector3 local) =>
        Transform.Position + Vector3.Transform(local, Transform.Rotation);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCameraPoint(world);
        var (hw, hh) = HalfExtent;
        float d = Orthographic ? 1f : c.Z;
        if (d == 0) d = float.Epsilon;
        return new Vector3(0.5f + c.X / (2f * hw * d), 0.5f + c.Y / (2f * hh * d), c.Z);
    }

    /// <summary>The world point at viewport point (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (hw, hh) = HalfExtent;
        float d = Orthographic ? 1f : viewport.Z;
        var c = new Vector3((viewport.X * 2f - 1f) * hw * d, (viewport.Y * 2f - 1f) * hh * d, viewport.Z);
        return CameraToWorldPoint(c);
    }

    /// <summary>World point to picture pixels (origin top left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var (pw, ph) = PictureSize;
        var r = Viewport;
        return new Vector3((r.X + v.X * r.Width) * pw, (1f - (r.Y + v.Y * r.Height)) * ph, v.Z);
    }

    /// <summary>Picture pixel (origin top left) and distance z in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (pw, ph) = PictureSize;
        var r = Viewport;
        float px = screen.X / pw, py = 1f - screen.Y / ph;
        float vx = r.Width == 0 ? 0 : (px - r.X) / r.Width, vy = r.Height == 0 ? 0 : (py - r.Y) / r.Height;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    /// <summary>
    /// World to GL eye space (right-handed, looking down −Z), in System.Numerics' row-vector
    /// convention (p' = p × M). The Z flip turns the engine's left-handed world into GL's.
    /// </summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>GL eye space to clip space, depth −1 (near) to 1 (far), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane;
            var (hw, hh) = HalfExtent;
            if (Orthographic)
                return new Matrix4x4(
                    1f / hw, 0, 0, 0,
                    0, 1f / hh, 0, 0,
                    0, 0, -2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            return new Matrix4x4(
                1f / hw, 0, 0, 0,
                0, 1f / hh, 0, 0,
                0, 0, (f + n) / (n - f), -1,
                0, 0, 2f * f * n / (n - f), 0);
        }
    }

    /// <summary>
    /// Whether any part of a convex shape with these world corners may lie in the view volume:
    /// false only when every corner is beyond the same side of it (exact for orthographic
    /// boxes seen axis-on, conservative otherwise).
    /// </summary>
    public bool CanSee(ReadOnlySpan<Vector3> worldCorners)
    {
        var m = ViewMatrix * ProjectionMatrix;
        int outside = 0x3f;
        foreach (var p in worldCorners)
        {
            outside &= Outside(Vector4.Transform(new Vector4(p, 1f), m));
            if (outside == 0) return true;
        }
        return outside == 0;
    }

    /// <summary>The sides of the view volume a clip-space point lies beyond, a bit each; 0 inside.</summary>
    internal static int Outside(Vector4 c)
    {
        int o = 0;
        if (c.X < -c.W) o |= 1;
        if (c.X > c.W) o |= 2;
        if (c.Y < -c.W) o |= 4;
        if (c.Y > c.W) o |= 8;
        if (c.Z < -c.W) o |= 16;
        if (c.Z > c.W) o |= 32;
        return o;
    }

    /// <summary>Whether any part of <paramref name="bounds"/> may lie in the view volume.</summary>
    public bool CanSee(Bounds bounds)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = bounds.Center + BoxMesh.Corners[i] * bounds.Size;
        return CanSee(corners);
    }
}
