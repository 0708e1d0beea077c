namespace Pylo;

/// <summary>
/// Fits the camera's viewport to the game's 9:16 portrait picture once, when the camera object is
/// created: bars above and below on narrower screens, left and right on wider ones. The desktop
/// picture is already 9:16, so there it keeps the viewport (up to the picture's pixel rounding).
/// </summary>
public class CameraResolution : Component
{
    protected override void Awake()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        camera.Viewport = Fit(camera.Viewport, Screen.Width, Screen.Height);
    }

    /// <summary>
    /// The viewport <paramref name="viewport"/> (normalised, origin bottom left) fitted to 9:16 on
    /// a screen of <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public static ViewportRect Fit(ViewportRect viewport, float width, float height)
    {
        if (width <= 0 || height <= 0) return viewport;
        float a = width / height / 0.5625f;
        if (a < 1f) return viewport with { Height = a, Y = (1f - a) * 0.5f };
        return viewport with { Width = 1f / a, X = (1f - 1f / a) * 0.5f };
    }
}
