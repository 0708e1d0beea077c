using System.Numerics;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Ui;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
/// <summary>Fill origins for <see cref="FillMethod.Horizontal"/>.</summary>
public enum OriginHorizontal { Left, Right }
/// <summary>Fill origins for <see cref="FillMethod.Vertical"/>.</summary>
public enum OriginVertical { Bottom, Top }
/// <summary>Fill origins for <see cref="FillMethod.Radial360"/>: where the sweep starts.</summary>
public enum Origin360 { Bottom, Right, Top, Left }

/// <summary>
/// A picture (or, without one, a plain colour) filling the element's rectangle: simple,
/// nine-sliced by <see cref="Border"/>, or partly filled (<see cref="FillAmount"/> of the area,
/// horizontally, vertically or by a radial sweep).
/// </summary>
public partial class Image : Graphic
{
    Texture? _texture;
    ImageType _type;
    FillMethod _fillMethod = FillMethod.Radial360;
    int _fillOrigin;
    float _fillAmount = 1f;
    bool _fillClockwise = true, _preserveAspect;
    Vector4 _border;
    float _pixelsPerUnit = 1f;

    /// <summary>The picture; none draws the colour.</summary>
    public Texture? Texture { get => _texture; set { _texture = value; SetVerticesDirty(); } }
    public override Texture? MainTexture => _texture;

    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }

    /// <summary>An <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value by method.</summary>
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }

    /// <summary>Part of the image shown when <see cref="Type"/> is Filled, clamped to 0..1.</summary>
    public float FillAmount { get => _fillAmount; set { _fillAmount = Math.Clamp(value, 0f, 1f); SetVerticesDirty(); } }

    /// <summary>Radial sweep direction (as seen on screen).</summary>
    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>Simple and filled pictures keep the texture's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }

    /// <summary>Nine-slice borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get => _border; set { _border = value; SetVerticesDirty(); } }

    /// <summary>Texture pixels per reference unit for the slice borders and <see cref="SetNativeSize"/>.</summary>
    public float PixelsPerUnit { get => _pixelsPerUnit; set { _pixelsPerUnit = value > 0 ? value : 1f; SetVerticesDirty(); } }

    /// <summary>Sizes the rectangle to the texture's pixels (divided by <see cref="PixelsPerUnit"/>).</summary>
    public void SetNativeSize()
    {
        if (_texture != null) RectTransform.SetSize(new Vector2(_texture.Width, _texture.Height) / _pixelsPerUnit);
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect, float pixelsPerUnit)
    {
        var full = new Rect(0, 0, 1, 1);
        switch (_type)
        {
            case ImageType.Sliced when _texture != null && _border != Vector4.Zero:
                AddSliced(mesh, rect);
                break;
            case ImageType.Filled:
                AddFilled(mesh, AspectRect(rect));
                break;
            default:
                mesh.AddRect(AspectRect(rect), full, Color);
                break;
        }
    }

    Rect AspectRect(Rect r)
    {
        if (!_preserveAspect || _texture == null || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = _texture.Width / (float)_texture.Height;
        if (r.Width / r.Height > aspect) { float w = r.Height * aspect; return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    void AddSliced(UiMesh mesh, Rect r)
    {
        var tex = _texture!;
        // Borders in units, shrunk evenly when the rectangle is smaller than both borders together.
        float l = _border.X / _pixelsPerUnit, b = _border.Y / _pixelsPerUnit, rt = _border.Z / _pixelsPerUnit, t = _border.W / _pixelsPerUnit;
        float kx = l + rt > r.Width && l + rt > 0 ? r.Width / (l + rt) : 1f, ky = b + t > r.Height && b + t > 0 ? r.Height / (b + t) : 1f;
        l *= kx; rt *= kx; b *= ky; t *= ky;
        float[] xs = { r.XMin, r.XMin + l, r.XMax - rt, r.XMax };
        float[] ys = { r.YMin, r.YMin + b, r.YMax - t, r.YMax };
        float[] us = { 0, _border.X / tex.Width, 1 - _border.Z / tex.Width, 1 };
        float[] vs = { 0, _border.Y / tex.Height, 1 - _border.W / tex.Height, 1 };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                mesh.AddRect(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), Color);
            }
    }
}
