/*
 * Checks the two-pixel texture that GradientBackground paints and hands to the Image beside it.
 * The first test follows the colours from the component's fields to the pixels, the sampled
 * gradient and the mesh's texture coordinates; the second covers the default colours.
 */
using Pylo.Platform.Ui;

namespace Pylo.Tests.Gameplay;

[Collection("Game")]
public class GradientBackgroundTests : GameTest
{
    [Fact]
    public void Paints_bottom_and_top_pixels_shown_stretched_with_solid_quarters()
    {
        var bottom = Color.FromBytes(255, 128, 0);
        var top = Color.FromBytes(0, 64, 255);
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        // The colours are set before the build ends, so the texture is painted with them. With no
        // build open, as in the test below, it is painted as soon as the component is added.
        Host.World.BeginBuild();
        var go = GameObject.Create<RectTransform>("Background", canvas.Transform);
        var image = go.AddComponent<Image>();
        var bg = go.AddComponent<GradientBackground>();
        bg.bottomColor = bottom;
        bg.topColor = top;
        Host.World.EndBuild();

        var tex = bg.backgroundTexture!;
        Assert.Same(image, bg.image);
        Assert.Same(tex, image.Texture);
        Assert.Equal((1, 2, FilterMode.Bilinear, WrapMode.Clamp), (tex.Width, tex.Height, tex.Filter, tex.Wrap));
        Assert.Equal((bottom, top), (tex.GetPixel(0, 1), tex.GetPixel(0, 0))); // rows run top to bottom
        Assert.True(tex.Version > 0);

        // Texture v runs downwards: the lowest quarter is v ≥ 0.75.
        Assert.Equal(bottom, tex.Sample(0.5f, 0.9f));
        // The two rows have their centres at v = 0.25 and 0.75; outside these clamping holds the
        // solid colour, and 0.5 mixes both equally.
        Assert.Equal(top, tex.Sample(0.5f, 0.1f));
        var mid = tex.Sample(0.5f, 0.5f);
        Assert.Equal(((bottom.R + top.R) / 2, (bottom.B + top.B) / 2), (mid.R, mid.B));

        // The image shows the whole texture: its mesh's top edge samples v = 0, its bottom v = 1.
        var mesh = image.GetMesh();
        Assert.Equal((new Vector2(0, 0), new Vector2(0, 1)), (mesh.GetVertex(0).Uv, mesh.GetVertex(3).Uv));
    }

    [Fact]
    public void Defaults_are_white_below_black_above()
    {
        var go = new GameObject("Background", new RectTransform());
        go.AddComponent<Image>();
        var tex = go.AddComponent<GradientBackground>().backgroundTexture!;
        Assert.Equal((Color.White, Color.Black), (tex.GetPixel(0, 1), tex.GetPixel(0, 0)));
    }
}
