namespace Pylo.Platform.Rendering;

/// <summary>
/// Flat drawing attached to a camera: a backdrop is drawn after the camera clears and before
/// its 3D boxes (a background gradient, a world-camera UI canvas); an overlay after them (a
/// screen tint). Register with <see cref="RenderSystem.AddLayer"/> while the layer should be
/// drawn (components: in OnEnable) and remove it with <see cref="RenderSystem.RemoveLayer"/>.
/// </summary>
/// <remarks>
/// Contract of <see cref="DrawLayer"/>: called in the window host only, during the
/// <see cref="RenderSystem"/>'s render phase, with Raylib's ordinary 2D state: coordinates in
/// window pixels (origin at the window's top left, so <see cref="CameraView.PixelRect"/> is
/// where to draw), no depth test, alpha blending, and the scissor set to the camera's
/// rectangle. A layer that changes any state restores it before returning; to clip further it
/// may call Raylib.BeginScissorMode and must then call <see cref="CameraView.RestoreClip"/>.
/// Never call EndDrawing or change the viewport.
/// </remarks>
public interface ICameraLayer
{
    /// <summary>
    /// The camera this layer belongs to. Null: backdrops go with the first camera drawn in the
    /// frame (the lowest depth), overlays with the last (the highest).
    /// </summary>
    Camera? Camera { get; }

    /// <summary>Order among this camera's backdrops or overlays: lower is drawn first (further back).</summary>
    int LayerOrder { get; }

    /// <summary>True: drawn before the 3D boxes; false: after them.</summary>
    bool IsBackdrop { get; }

    void DrawLayer(CameraView view);
}
