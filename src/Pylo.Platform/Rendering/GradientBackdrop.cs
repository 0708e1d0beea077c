using System.Numerics;
using Pylo.Platform.Objects;
using Raylib_cs;

namespace Pylo.Platform.Rendering;

/// <summary>
/// A two-colour vertical gradient over a camera's whole viewport, drawn as a backdrop (after
/// the camera clears, before the boxes). The colours are read from <see cref="Material"/> every
/// frame: <see cref="BottomProperty"/> ("_Color") at the bottom, <see cref="TopProperty"/>
/// ("_Color2") at the top, so animating the material's "_Color2" fades the top of the sky.
/// </summary>
/// <remarks>
/// The colours are painted into a 1 × 2 texture (bottom pixel, top pixel), read as if stretched
/// over the viewport with bilinear filtering and clamped addressing: solid bottom colour over the
/// lowest quarter, solid top colour over the highest quarter, a linear blend between.
/// </remarks>
public sealed class GradientBackdrop : Component, ICameraLayer
{
    Color _paintedBottom, _paintedTop;
    bool _painted;

    /// <summary>The material the colours come from, held by reference (share it with whatever animates it).</summary>
    public Material Material { get; set; } = MakeDefaultMaterial();

    public string BottomProperty { get; set; } = "_Color";
    public string TopProperty { get; set; } = "_Color2";

    /// <summary>The camera to draw behind; null: the first camera drawn in the frame.</summary>
    public Camera? Camera { get; set; }

    public int LayerOrder { get; set; }
    bool ICameraLayer.IsBackdrop => true;

    /// <summary>The 1 × 2 gradient texture (row 0 = top, row 1 = bottom), repainted when the colours change.</summary>
    public Texture Texture { get; } = new(1, 2) { Name = "Gradient", Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };

    public Color BottomColor => Material.GetColor(BottomProperty);
    public Color TopColor => Material.GetColor(TopProperty);

    /// <summary>The colour drawn at height <paramref name="v"/> of the viewport: 0 bottom, 1 top.</summary>
    public Color ColorAt(float v)
    {
        Repaint();
        return Texture.Sample(0.5f, 1f - v);
    }

    void Repaint()
    {
        Color bottom = BottomColor, top = TopColor;
        if (_painted && bottom == _paintedBottom && top == _paintedTop) return;
        Texture.SetPixel(0, 0, top);
        Texture.SetPixel(0, 1, bottom);
        Texture.Apply();
        _paintedBottom = bottom; _paintedTop = top; _painted = true;
    }

    public void DrawLayer(CameraView view)
    {
        var r = view.PixelRect;
        var window = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (RenderSystem.Of(this).Band is { } band && band.Bottom > r.Top && band.Top < r.Bottom) DrawShaded(window, band);
        else Draw(window);
    }

    /// <summary>Paints the gradient over <paramref name="window"/> (window pixels); opaque colours replace what is beneath without blending.</summary>
    /// <remarks>
    /// Drawn as three bands of vertex colours, the picture of the texture stretched with bilinear
    /// filtering (its two texel centres at a quarter and three quarters of the height), without
    /// sampling a texture for every pixel.
    /// </remarks>
    internal void Draw(Rectangle window)
    {
        Repaint();
        bool opaque = _paintedBottom.A >= 1f && _paintedTop.A >= 1f;
        if (opaque) RenderSystem.BeginOpaque();
        FlatShader.Begin();
        var (tr, tg, tb, ta) = _paintedTop.ToBytes();
        var (br, bg, bb, ba) = _paintedBottom.ToBytes();
        float x0 = window.X, x1 = window.X + window.Width, y0 = window.Y, y3 = window.Y + window.Height;
        float y1 = y0 + window.Height / 4f, y2 = y0 + window.Height * 3f / 4f;
        Rlgl.CheckRenderBatchLimit(12);
        Rlgl.Begin(DrawMode.Quads);
        // Raylib's 2D winding: top left, bottom left, bottom right, top right.
        Rlgl.Color4ub(tr, tg, tb, ta);
        Rlgl.Vertex2f(x0, y0); Rlgl.Vertex2f(x0, y1); Rlgl.Vertex2f(x1, y1); Rlgl.Vertex2f(x1, y0);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.Color4ub(br, bg, bb, ba);
        Rlgl.Vertex2f(x0, y2); Rlgl.Vertex2f(x1, y2);
        Rlgl.Color4ub(tr, tg, tb, ta);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Color4ub(br, bg, bb, ba);
        Rlgl.Vertex2f(x0, y2); Rlgl.Vertex2f(x0, y3); Rlgl.Vertex2f(x1, y3); Rlgl.Vertex2f(x1, y2);
        Rlgl.End();
        FlatShader.End();
        if (opaque) RenderSystem.EndOpaque();
    }

    /// <summary>As <see cref="Draw"/>, with <paramref name="band"/> laid over the colours: bands of vertex colours at the gradient's own breaks and along the shade's curve.</summary>
    void DrawShaded(Rectangle window, ShadeBand band)
    {
        Repaint();
        bool opaque = _paintedBottom.A >= 1f && _paintedTop.A >= 1f;
        if (opaque) RenderSystem.BeginOpaque();
        FlatShader.Begin();
        ReadOnlySpan<float> breaks = [window.Y + window.Height / 4f, window.Y + window.Height * 3f / 4f];
        band.DrawRows(window, breaks, y => At(window, y));
        FlatShader.End();
        if (opaque) RenderSystem.EndOpaque();
    }

    /// <summary>The gradient's colour at window row <paramref name="y"/> of <paramref name="window"/>, as <see cref="Draw"/> paints it.</summary>
    Color At(Rectangle window, float y)
    {
        float t = Math.Clamp(((y - window.Y) / window.Height - 0.25f) * 2f, 0f, 1f);
        Color top = _paintedTop, bottom = _paintedBottom;
        return new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, top.A + (bottom.A - top.A) * t);
    }

    protected internal override void OnEnable() => RenderSystem.Of(this).AddLayer(this);
    protected internal override void OnDisable() => RenderSystem.Of(this).RemoveLayer(this);
    protected internal override void OnDestroy() => Texture.ReleaseGpu();

    static Material MakeDefaultMaterial()
    {
        var m = new Material("Background", Color.White);
        m.SetColor("_Color2", Color.Black);
        return m;
    }
}
