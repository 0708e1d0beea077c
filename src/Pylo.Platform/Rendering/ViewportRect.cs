namespace Pylo.Platform.Rendering;

/// <summary>
/// A camera's viewport in normalised picture units (0 to 1), origin at the picture's BOTTOM
/// left, y up: (0, 0, 1, 1) is the whole picture, (0, 0.5, 1, 0.5) its upper half. This is the
/// convention of the camera-fitting rules, whose bars are computed as y = (1 − h) / 2.
/// </summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewportRect Full = new(0, 0, 1, 1);

    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>This rectangle clipped to the picture (0..1 on both axes); empty when outside.</summary>
    public ViewportRect ClampToPicture()
    {
        float x0 = Math.Clamp(X, 0, 1), y0 = Math.Clamp(Y, 0, 1);
        float x1 = Math.Clamp(XMax, 0, 1), y1 = Math.Clamp(YMax, 0, 1);
        return new ViewportRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
