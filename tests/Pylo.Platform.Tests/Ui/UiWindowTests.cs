/*
 * Draws a real window for a few frames and checks pixels of its screenshot. The scene has a
 * world-camera canvas, which Backdrop draws into the top half during its Render, and a screen
 * canvas with a box, a partly filled image and a label. The host is run, the screenshot is written
 * to a temporary file, decoded, and sampled at points worked out from the layout. With a 540×960
 * picture one canvas unit is half a pixel, and picture y runs downwards.
 */
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

/// <summary>
/// Test classes that share a collection name do not run in parallel with each other, which keeps
/// window tests from overlapping.
/// </summary>
[Collection("Window")]
public class UiWindowTests
{
    /// <summary>Stands in for the renderer: draws a world-camera canvas into the top half of the picture.</summary>
    sealed class Backdrop : FrameSystem
    {
        public Canvas? Canvas;
        public override int Order => 50;
        protected internal override void Render()
        {
            // The cast makes a WindowHost a precondition, since the picture size and origin come
            // from it. For this test the rectangle is 540×480 pixels from the top, and without a
            // canvas nothing is drawn.
            var w = (WindowHost)Host;
            Canvas?.DrawInto(new Rect(0, 0, w.PictureWidth, w.PictureHeight / 2f), w.PictureOrigin);
        }
    }

    [WindowFact]
    public void Window_draws_images_text_and_backdrop_canvases()
    {
        using var host = new WindowHost("ui test", 540, 960, multisample: false);
        var back = new GameObject("back", new RectTransform()).AddComponent<Canvas>();
        back.RenderMode = CanvasRenderMode.WorldCamera;
        var sky = GameObject.Create<RectTransform>("sky", back.Transform).AddComponent<Image>();
        sky.RectTransform.SetStretch();
        sky.Color = new Color(0, 0, 1);
        host.AddSystem(new Backdrop { Canvas = back });

        var canvas = new GameObject("ui", new RectTransform()).AddComponent<Canvas>();
        var red = GameObject.Create<RectTransform>("red", canvas.Transform).AddComponent<Image>();
        red.RectTransform.SizeDelta = new Vector2(400, 200);
        // Centre (0, −400) is pixel (270, 680), and 400×200 units are 200×100 pixels. The box
        // therefore covers x 170 to 370 and y 630 to 730, the area scanned for text below.
        red.RectTransform.AnchoredPosition = new Vector2(0, -400); // lower half, below the backdrop
        red.Color = new Color(1, 0, 0);
        var ring = GameObject.Create<RectTransform>("ring", canvas.Transform).AddComponent<Image>();
        ring.RectTransform.SizeDelta = new Vector2(200, 200);
        // Centred at pixel (270, 830) and 100 pixels wide, so the samples at (300, 810) and (240,
        // 810) lie in its top-right and top-left quarters.
        ring.RectTransform.AnchoredPosition = new Vector2(0, -700);
        ring.Type = ImageType.Filled; ring.FillOrigin = (int)Origin360.Top; ring.FillAmount = 0.25f;
        var label = GameObject.Create<RectTransform>("label", red.Transform).AddComponent<Text>();
        label.RectTransform.SetStretch();
        label.Value = "OK"; label.FontSize = 120; label.Alignment = TextAnchor.MiddleCenter;

        var path = Path.Combine(Path.GetTempPath(), $"pylo-ui-{Guid.NewGuid():N}.png");
        try
        {
            // The screenshot is asked for during the run, and the file has to exist by the time
            // Run returns, because it is read straight away.
            host.Run(3, frame => { if (frame == 2) host.RequestScreenshot(path); });
            var shot = Pylo.Platform.Rendering.ImageCodec.Decode(File.ReadAllBytes(path));
            Assert.Equal(new Color(0, 0, 1), shot.GetPixel(270, 100));       // backdrop fills the top half
            Assert.Equal(Color.Black, shot.GetPixel(270, 600));              // cleared elsewhere
            // Ten pixels inside the box's top-left corner, where the centred label does not reach.
            Assert.Equal(new Color(1, 0, 0), shot.GetPixel(180, 640));      // the image, away from the label
            // Radial quarter from the top, clockwise: the top-right quarter of the ring only.
            Assert.Equal(Color.White, shot.GetPixel(300, 810));
            Assert.Equal(Color.Black, shot.GetPixel(240, 810));
            if (!FontLibrary.Default.IsBuiltin)
            {
                // The label's glyphs: white, fully covered pixels inside the red box, crisp rather than smeared.
                int white = 0, partial = 0;
                for (int y = 630; y < 730; y++)
                    for (int x = 170; x < 370; x++)
                    {
                        // Green separates text from box: the red box has none and white text has
                        // it in full, so values in between are blended glyph edges.
                        var c = shot.GetPixel(x, y);
                        if (c.G > 0.98f) white++;
                        else if (c.G > 0.1f) partial++;
                    }
                Assert.True(white > 500, $"white text pixels: {white}");
                // Blurred or rescaled glyphs would have more blended pixels than solid ones.
                Assert.True(partial < white, $"edge pixels {partial} vs solid {white}");
            }
        }
        finally { if (Environment.GetEnvironmentVariable("PYLO_KEEP_SHOTS") == null) File.Delete(path); else Console.WriteLine(path); }
    }
}
