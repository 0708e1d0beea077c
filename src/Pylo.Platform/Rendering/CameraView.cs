using System.Drawing;
using System.Numerics;

namespace Pylo.Platform.Rendering;

/// <summary>
/// One camera as it is being drawn: its rectangle in window pixels (origin top left, the
/// window's picture origin already added) and its matrices (System.Numerics row-vector
/// convention, GL clip space).
/// </summary>
public readonly struct CameraView
{
    public Camera Camera { get; }
    /// <summary>The camera's viewport in window pixels, origin at the window's top left.</summary>
    public RectangleF PixelRect { get; }
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection => View * Projection;

    public CameraView(Camera camera, Vector2 pictureOrigin)
    {
        Camera = camera;
        var r = camera.PixelRect;
        PixelRect = new RectangleF(r.X + pictureOrigin.X, r.Y + pictureOrigin.Y, r.Width, r.Height);
        View = camera.ViewMatrix;
        Projection = camera.ProjectionMatrix;
    }

    /// <summary>A world point in window pixels (origin top left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToWindowPoint(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        var r = Camera.PixelRect;
        return new Vector3(s.X + PixelRect.X - r.X, s.Y + PixelRect.Y - r.Y, s.Z);
    }

    /// <summary>Sets the scissor back to this camera's rectangle (window host, while drawing).</summary>
    public void RestoreClip() => RenderSystem.BeginClip(PixelRect);
}
