using System.Numerics;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Ui;

// A world-camera canvas is drawn by the renderer as a backdrop of its camera's viewport.
public sealed partial class Canvas
{
    Camera? ICameraLayer.Camera => WorldCamera;
    int ICameraLayer.LayerOrder => SortingOrder;
    bool ICameraLayer.IsBackdrop => true;

    void ICameraLayer.DrawLayer(CameraView view)
    {
        if (RenderMode != CanvasRenderMode.WorldCamera || !IsRootCanvas) return;
        var r = view.Camera.PixelRect;
        var offset = new Vector2(view.PixelRect.X - r.X, view.PixelRect.Y - r.Y);
        DrawInto(new Rect(r.X, r.Y, r.Width, r.Height), offset);
        view.RestoreClip();
    }
}
