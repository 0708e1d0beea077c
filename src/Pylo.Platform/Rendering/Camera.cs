using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with <see cref="Camera.BackgroundColor"/> and clear depth.</summary>
    SolidColor,
    /// <summary>Keep the colours below (cameras of lower depth), clear depth only.</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A view into the world. The camera looks along its transform's forward (+Z), with its up
/// (+Y) up and its right (+X) to the right of the picture. Orthographic cameras show a box
/// <see cref="OrthographicSize"/> world units high above and below the centre; perspective ones
/// a vertical <see cref="FieldOfView"/>. A camera is active while it is enabled and its object is
/// active; active cameras draw in ascending <see cref="Depth"/> (equal depths in enabling order)
/// into their <see cref="Viewport"/> of the picture.
/// </summary>
public sealed partial class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; } = true;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Nearest drawn distance along the view direction, world units.</summary>
    public float NearClipPlane { get; set; } = 0.3f;
    /// <summary>Farthest drawn distance along the view direction, world units.</summary>
    public float FarClipPlane { get; set; } = 1000f;
    /// <summary>Drawing order among cameras: lower draws first (further back).</summary>
    public float Depth { get; set; }
    /// <summary>Part of the picture this camera draws into; normalised, origin bottom left.</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Object layers this camera draws and sees: bit n for layer n (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActive => IsActiveAndEnabled;

    /// <summary>The first active camera whose object is tagged "MainCamera", or null.</summary>
    public static Camera? Main => RenderSystem.OfCurrentHost().MainCamera;

    /// <summary>The active cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderSystem.OfCurrentHost().Cameras;

    /// <summary>Whether this camera draws objects of <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    protected internal override void OnEnable() => RenderSystem.Of(this).AddCamera(this);
    protected internal override void OnDisable() => RenderSystem.Of(this).RemoveCamera(this);

    /// <summary>The picture size of this camera's host, in pixels.</summary>
    internal (int Width, int Height) PictureSize
    {
        get
        {
            var host = GameObject?.World.Host ?? EngineHost.Current;
            return (host.PictureWidth, host.PictureHeight);
        }
    }
}
