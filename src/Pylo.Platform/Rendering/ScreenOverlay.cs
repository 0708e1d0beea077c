using Pylo.Platform.Objects;
using Raylib_cs;

namespace Pylo.Platform.Rendering;

/// <summary>
/// A flat tint over a camera's whole viewport, drawn after its boxes, in the colour of the
/// material property <see cref="ColorProperty"/> ("_Color2"), alpha included: at alpha 0 it is
/// invisible. A material without that property draws nothing.
/// </summary>
public sealed class ScreenOverlay : Component, ICameraLayer
{
    /// <summary>The material the colour comes from, held by reference.</summary>
    public Material Material { get; set; } = new("Foreground");

    public string ColorProperty { get; set; } = "_Color2";

    /// <summary>The camera to draw over; null: the last camera drawn in the frame.</summary>
    public Camera? Camera { get; set; }

    public int LayerOrder { get; set; }
    bool ICameraLayer.IsBackdrop => false;

    /// <summary>The tint drawn now (clear when the material lacks the property).</summary>
    public Color Color => Material.HasColor(ColorProperty) ? Material.GetColor(ColorProperty) : Color.Clear;

    public void DrawLayer(CameraView view)
    {
        var c = Color;
        if (c.A <= 0f) return;
        var r = view.PixelRect;
        FlatShader.Begin();
        var window = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // Under the scene's shade: a tint over its rows takes it in, as the pixels beneath did.
        if (RenderSystem.Of(this).Band is { } band && band.Bottom > r.Top && band.Top < r.Bottom) band.DrawRows(window, [], _ => c);
        else Raylib.DrawRectangleRec(window, RenderSystem.ToRaylib(c));
        FlatShader.End();
    }

    protected internal override void OnEnable() => RenderSystem.Of(this).AddLayer(this);
    protected internal override void OnDisable() => RenderSystem.Of(this).RemoveLayer(this);
}
