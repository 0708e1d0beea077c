/*
 * Checks how the two full-picture layers, GradientBackdrop and ScreenOverlay, take their colours
 * from a material and register with the render system. Each test starts a HeadlessHost before
 * creating objects, then compares either the gradient at heights from 0 to 1 or the contents of
 * RenderSystem.Layers. Colours sampled from the gradient are compared through Near, which allows
 * for rounding, while the overlay's tint must match exactly.
 */
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Tests.Rendering;

public class BackdropTests
{
    /// <summary>
    /// Compares channel by channel, alpha included, so a single channel more than about 0.004 off
    /// fails.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        // The gradient is painted into an 8-bit texture.
        const float tol = 1f / 255f + 1e-4f;
        Assert.True(MathF.Abs(expected.R - actual.R) <= tol && MathF.Abs(expected.G - actual.G) <= tol
            && MathF.Abs(expected.B - actual.B) <= tol && MathF.Abs(expected.A - actual.A) <= tol,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Gradient_is_solid_in_the_outer_quarters_blends_between_and_follows_the_material()
    {
        using var host = new HeadlessHost();
        var bottom = new Color(0.1f, 0.2f, 0.4f);
        var top = new Color(1f, 0.8f, 0.6f);
        var material = new Material("Background", bottom);
        material.SetColor("_Color2", top);
        var bg = new GameObject("bg").AddComponent<GradientBackdrop>();
        bg.Material = material;

        Near(bottom, bg.ColorAt(0f));
        Near(bottom, bg.ColorAt(0.25f));
        Near(Color.Lerp(bottom, top, 0.5f), bg.ColorAt(0.5f));
        // The blend runs from 0.25 to 0.75, so height 0.375 is (0.375 - 0.25) / 0.5 = 0.25 of the
        // way to the top colour.
        Near(Color.Lerp(bottom, top, 0.25f), bg.ColorAt(0.375f));
        Near(top, bg.ColorAt(0.75f));
        Near(top, bg.ColorAt(1f));

        var faded = new Color(0.2f, 0.9f, 0.3f);
        // The gradient has already been sampled, so a result kept from the earlier reads would
        // fail here.
        material.SetColor("_Color2", faded);
        Near(faded, bg.ColorAt(1f));
        Near(bottom, bg.ColorAt(0f));
    }

    [Fact]
    public void Layers_register_while_enabled_and_the_overlay_tint_comes_from_the_material()
    {
        using var host = new HeadlessHost();
        var system = host.GetSystem<RenderSystem>();
        var bg = new GameObject("bg").AddComponent<GradientBackdrop>();
        var overlay = new GameObject("fg").AddComponent<ScreenOverlay>();
        Assert.Equal(new ICameraLayer[] { bg, overlay }, system.Layers);
        Assert.True(((ICameraLayer)bg).IsBackdrop);
        Assert.False(((ICameraLayer)overlay).IsBackdrop);

        Assert.Equal(Color.Clear, overlay.Color); // a material without "_Color2" tints nothing
        overlay.Material.SetColor("_Color2", new Color(0.1f, 0.1f, 0.2f, 0.3f));
        Assert.Equal(new Color(0.1f, 0.1f, 0.2f, 0.3f), overlay.Color);

        // One layer leaves through its component and the other through its object; both ways must
        // unregister it.
        bg.Enabled = false;
        overlay.GameObject.SetActive(false);
        Assert.Empty(system.Layers);
        bg.Enabled = true;
        Assert.Equal(new ICameraLayer[] { bg }, system.Layers);
    }
}
