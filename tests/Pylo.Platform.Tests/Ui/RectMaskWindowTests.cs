using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

[Collection("Window")]
public class RectMaskWindowTests
{
    /// <summary>
    /// A mask clips its children (nested masks to their overlap) and nothing else; a veil's tint
    /// lies over the window's bars while the veil shows.
    /// </summary>
    [WindowFact]
    public void A_mask_clips_its_children_and_a_tinted_veil_dims_the_bars()
    {
        using var host = new WindowHost("mask test", 810, 960, multisample: false); // bars of 135 px each side
        var canvas = new GameObject("ui", new RectTransform()).AddComponent<Canvas>();
        var card = GameObject.Create<RectTransform>("card", canvas.Transform).AddComponent<Image>();
        card.RectTransform.SizeDelta = new Vector2(400, 400);
        card.Color = new Color(0, 0, 1);
        card.GameObject.AddComponent<RectMask>();
        var wide = GameObject.Create<RectTransform>("wide", card.Transform).AddComponent<Image>();
        wide.RectTransform.SizeDelta = new Vector2(1000, 100); // pokes out of the card on both sides
        wide.Color = new Color(1, 0, 0);
        var inner = GameObject.Create<RectTransform>("inner", card.Transform);
        ((RectTransform)inner.Transform).SizeDelta = new Vector2(200, 400);
        inner.AddComponent<RectMask>();
        var tall = GameObject.Create<RectTransform>("tall", inner.Transform).AddComponent<Image>();
        tall.RectTransform.SizeDelta = new Vector2(600, 100);
        tall.RectTransform.AnchoredPosition = new Vector2(0, 150);
        tall.Color = new Color(0, 1, 0);
        var after = GameObject.Create<RectTransform>("after", canvas.Transform).AddComponent<Image>();
        after.RectTransform.SizeDelta = new Vector2(1000, 60);
        after.RectTransform.AnchoredPosition = new Vector2(0, -600);
        after.Color = new Color(1, 1, 0);
        var veil = GameObject.Create<RectTransform>("veil", canvas.Transform).AddComponent<Image>();
        veil.RectTransform.SetStretch();
        veil.Color = new Color(1, 1, 1, 0.5f);
        veil.GameObject.AddComponent<LetterboxTint>();

        static Color Pixel(Pylo.Platform.Rendering.Texture t, int x, int y) => t.GetPixel(x, y);
        Pylo.Platform.Rendering.Texture? window = null;
        host.BeforePresent = () =>
        {
            var img = Raylib_cs.Raylib.LoadImageFromScreen();
            unsafe
            {
                Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                var bytes = new byte[img.Width * img.Height * 4];
                new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
                window = new Pylo.Platform.Rendering.Texture(img.Width, img.Height, bytes);
            }
            Raylib_cs.Raylib.UnloadImage(img);
        };
        host.Run(3);
        Assert.NotNull(window);
        // Picture 540 wide from x = 135; the canvas is 1080 units across it, so a unit is half a pixel.
        int cx = 135 + 270, cy = 480;
        Near(new Color(1, 0.5f, 0.5f), Pixel(window!, cx + 90, cy));        // the red bar inside the card (under the veil)
        Near(new Color(0.5f, 0.5f, 0.5f), Pixel(window!, cx + 150, cy), "beyond the card the red is clipped");
        Near(new Color(0.5f, 1, 0.5f), Pixel(window!, cx, cy - 75));        // green inside both masks
        Near(new Color(0.5f, 0.5f, 1), Pixel(window!, cx + 70, cy - 75));   // outside the inner mask: the card shows
        Near(new Color(1, 1, 0.5f), Pixel(window!, cx + 240, cy + 300));   // an image after the masked card is not clipped
        Near(new Color(0.5f, 0.5f, 0.5f), Pixel(window!, 60, 480));         // the bar: black under the veil's tint
        veil.GameObject.SetActive(false);
        host.Run(2);
        Near(Color.Black, Pixel(window!, 60, 480));
    }

    static void Near(Color expected, Color actual, string? what = null) =>
        Assert.True(Math.Abs(expected.R - actual.R) < 0.03f && Math.Abs(expected.G - actual.G) < 0.03f && Math.Abs(expected.B - actual.B) < 0.03f,
            $"{what ?? "pixel"}: expected {expected}, got {actual}");
}
