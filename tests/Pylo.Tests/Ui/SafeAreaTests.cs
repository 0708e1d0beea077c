/*
 * Checks how UI panels and camera viewports adapt to the shape of the picture. The panel tests
 * build a canvas by hand, let CanvasSafeArea place a panel, and then check that
 * CanvasSafeAreaIgnore children undo the inset or keep their authored placement. The camera tests
 * call CameraResolution.Fit directly with numbers, then once through a real component on a
 * tablet-sized host. Rect builds the placed nodes and Near compares to four decimals.
 */
using Pylo.Platform.Ui;

namespace Pylo.Tests.Ui;

[Collection("Game")]
public class SafeAreaTests : GameTest
{
    static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = anchorMin; rt.AnchorMax = anchorMax; rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta; rt.AnchoredPosition = position;
        return rt;
    }

    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    [Fact]
    public void Whole_picture_safe_area_fills_the_panel_and_stretches_children_back_to_nothing()
    {
        Assert.Equal(new Rect(0, 0, 540, 960), CanvasSafeArea.GetSafeArea());
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        Host.World.BeginBuild();
        // The panel starts with anchors at 0.2 and 0.6, so the full 0 to 1 anchors asserted below
        // can only come from the component.
        var panel = Rect("Panel", canvas.Transform, new(0.2f), new(0.6f), new(0.5f), Vector2.Zero, Vector2.Zero);
        var safe = panel.GameObject.AddComponent<CanvasSafeArea>();
        var half = new Vector2(0.5f, 0.5f);
        // Each child starts with size (30, 120) at (7, 9); Size and Position are what should be
        // left. A full stretch clears both, a horizontal bar loses only its width, giving (0,
        // 120), and a child that isn't a stretch object keeps everything.
        var cases = new (string Name, Vector2 Min, Vector2 Max, Vector2 Pivot, bool Stretch, CanvasSafeAreaIgnore.StretchType Type, Vector2 Size, Vector2 Position)[]
        {
            ("full", Vector2.Zero, Vector2.One, half, true, CanvasSafeAreaIgnore.StretchType.Full, Vector2.Zero, Vector2.Zero),
            // Within the engine's approximate equality of the anchors.
            ("full, nearly", new(1e-7f, 0), Vector2.One, half, true, CanvasSafeAreaIgnore.StretchType.Full, Vector2.Zero, Vector2.Zero),
            ("bottom bar", Vector2.Zero, new(1, 0), new(0.5f, 0), true, CanvasSafeAreaIgnore.StretchType.Horizontal, new(0, 120), new(7, 9)),
            ("bar, wrong pivot", Vector2.Zero, new(1, 0), half, false, default, new(30, 120), new(7, 9)),
            ("top edge", new(0, 1), Vector2.One, new(0.5f, 1), false, default, new(30, 120), new(7, 9)),
        };
        // ToList matters because Select is lazy: without it the children wouldn't exist before
        // EndBuild, and each later enumeration would create another set.
        var ignores = cases.Select(c =>
        {
            var rt = Rect(c.Name, panel, c.Min, c.Max, c.Pivot, new(30, 120), new(7, 9));
            return rt.GameObject.AddComponent<CanvasSafeAreaIgnore>();
        }).ToList();
        Host.World.EndBuild();
        Host.Step();

        Assert.Same(panel, safe.panel);
        Assert.Equal((Vector2.Zero, Vector2.One), (panel.AnchorMin, panel.AnchorMax));
        for (int i = 0; i < cases.Length; i++)
        {
            var (ignore, c) = (ignores[i], cases[i]);
            Assert.Equal(c.Stretch, ignore.IsStretchObject());
            // The type is compared only for stretch objects; in the other rows it is just a
            // filler.
            if (c.Stretch) Assert.Equal(c.Type, ignore._stretchType);
            // The name stands on both sides of the comparison so that a failure says which row
            // broke.
            Assert.Equal((c.Name, c.Size, c.Position), (c.Name, ignore.rect!.SizeDelta, ignore.rect.AnchoredPosition));
        }
    }

    [Fact]
    public void Notched_phone_simulations_inset_the_panel_and_the_ignore_check_undoes_the_landscape_inset()
    {
        using var phone = new HeadlessHost(width: 1125, height: 2436);
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var root = (RectTransform)canvas.Transform;
        var panel = Rect("Panel", root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var safe = panel.GameObject.AddComponent<CanvasSafeArea>();

        // The portrait simulation works through the anchors: on 2436 rows it leaves 102 free at
        // the bottom and 2436 − 2304 = 132 at the top.
        safe.TryiPhoneXSafeArea();
        Near(new Vector2(0, 102 / 2436f), panel.AnchorMin);
        Near(new Vector2(1, 2304 / 2436f), panel.AnchorMax);

        // The landscape simulation resets the anchors and insets through size and position
        // instead. With a centred pivot, −100 in width takes 50 from each side, while −20 in
        // height with a shift of 10 up takes 20 from the bottom and nothing from the top.
        safe.TryiPhoneXLandscapeSafeArea();
        Assert.Equal((Vector2.Zero, Vector2.One), (panel.AnchorMin, panel.AnchorMax));
        Assert.Equal((new Vector2(-100, -20), new Vector2(0, 10)), (panel.SizeDelta, panel.AnchoredPosition));

        // The child fills the inset panel, so without the ignore step its corners would be the
        // panel's. Corner 0 is the minimum and corner 2 the maximum, and both must land on the
        // canvas root's own rectangle.
        var child = Rect("Cover", panel, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        child.GameObject.AddComponent<CanvasSafeAreaIgnore>().TrySafeAreaIgnoreTest();
        var corners = child.GetCanvasCorners();
        var whole = root.LocalRect;
        Near(whole.Min, corners[0]);
        Near(whole.Max, corners[2]);
    }

    /// <summary>
    /// The factor is the picture's aspect divided by 9/16. For 1125×2436 it is 0.4618 / 0.5625 =
    /// 0.821, below 1, so it becomes the height and y is (1 − 0.821) / 2 = 0.0895. For 1536×2048 it
    /// is 1.333, above 1, so the width is its inverse, 0.75, and x is 0.125.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]            // exactly 9:16
    [InlineData(1125, 2436, 0f, 0.08949f, 1f, 0.82102f)] // taller: bars above and below
    [InlineData(1536, 2048, 0.125f, 0f, 0.75f, 1f)]     // wider: bars left and right
    [InlineData(1920, 1080, 0.34180f, 0f, 0.31641f, 1f)] // landscape
    public void Camera_viewport_is_fitted_to_nine_by_sixteen(int w, int h, float x, float y, float vw, float vh)
    {
        var v = CameraResolution.Fit(ViewportRect.Full, w, h);
        Assert.Equal(x, v.X, 4); Assert.Equal(y, v.Y, 4);
        Assert.Equal(vw, v.Width, 4); Assert.Equal(vh, v.Height, 4);
    }

    [Fact]
    public void Camera_fitting_keeps_the_authored_other_axis_and_runs_when_the_camera_is_created()
    {
        var upper = new ViewportRect(0.1f, 0.5f, 0.8f, 0.5f);
        // The fitted axis is replaced, not scaled: the authored 0.1 and 0.8 give way to 0.125 and
        // 0.75, while Y and Height stay at 0.5.
        Assert.Equal(upper with { X = 0.125f, Width = 0.75f }, CameraResolution.Fit(upper, 1536, 2048));
        var taller = CameraResolution.Fit(upper, 900, 2000); // a = 0.8
        Assert.Equal((0.1f, 0.8f), (taller.X, taller.Width));
        Assert.Equal(0.8f, taller.Height, 5); Assert.Equal(0.1f, taller.Y, 5);

        using var tablet = new HeadlessHost(width: 1536, height: 2048);
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        // The viewport is read without stepping the host, so the fitting has to happen inside
        // AddComponent. The camera is added first because the component needs one to fit.
        go.AddComponent<CameraResolution>();
        Assert.Equal(new ViewportRect(0.125f, 0, 0.75f, 1), camera.Viewport);
        new GameObject("No camera").AddComponent<CameraResolution>(); // nothing to fit
    }
}
