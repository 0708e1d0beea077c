/*
 * Pins down how a rect transform turns anchors, pivot, size delta and anchored position into a
 * rect in its parent's space, and how the derived values (offsets, local position) read back after
 * writes. It also covers the canvas's mapping between picture pixels and units, hit tests under
 * scale, and copying. The tests build their objects through a `UiFixture`; where a parent is
 * resized, a layout pass has to run before the child is read.
 */
using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// Size is the anchor span times the parent's size, plus the size delta. The pivot sits at the
    /// anchor point plus the anchored position. For the top-left row, the anchor is (-200, 100),
    /// the pivot (-190, 95), and with the pivot at the top the lower edge is 95 - 30 = 65.
    /// </summary>
    public static TheoryData<float[], float[]> Layouts => new()
    {
        // anchorMin.x, .y, anchorMax.x, .y, pivot.x, .y, sizeDelta.x, .y, anchoredPos.x, .y  →  rect x, y, w, h (parent 400×200, pivot centre)
        { new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0 }, new float[] { -200, -100, 400, 200 } },       // stretched fills
        { new float[] { 0, 0, 1, 1, 0.5f, 0.5f, -20, -40, 0, 0 }, new float[] { -190, -80, 380, 160 } },    // inset by size delta
        { new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 50, 30, 10, 5 }, new float[] { -15, -10, 50, 30 } },
        { new float[] { 0, 1, 0, 1, 0, 1, 50, 30, 10, -5 }, new float[] { -190, 65, 50, 30 } },            // top-left corner
        { new float[] { 1, 0, 1, 0, 1, 0, 50, 30, 0, 0 }, new float[] { 150, -100, 50, 30 } },             // bottom-right corner
        { new float[] { 0, 0, 1, 0, 0.5f, 0, 0, 40, 0, 0 }, new float[] { -200, -100, 400, 40 } },          // bar along the bottom
    };

    [Theory, MemberData(nameof(Layouts))]
    public void Rect_follows_anchors_pivot_size_and_position(float[] p, float[] want)
    {
        using var f = new UiFixture();
        var parent = f.Add<CanvasGroup>("parent", Vector2.Zero, new Vector2(400, 200)).Transform as RectTransform;
        var rt = (RectTransform)GameObject.Create<RectTransform>("child", parent).Transform;
        rt.AnchorMin = new(p[0], p[1]); rt.AnchorMax = new(p[2], p[3]); rt.Pivot = new(p[4], p[5]);
        rt.SizeDelta = new(p[6], p[7]); rt.AnchoredPosition = new(p[8], p[9]);
        Assert.Equal(new Rect(want[0], want[1], want[2], want[3]), rt.Rect);
    }

    [Fact]
    public void Offsets_local_position_writes_and_parent_resizes_stay_consistent()
    {
        using var f = new UiFixture();
        var parent = (RectTransform)f.Add<CanvasGroup>("parent", Vector2.Zero, new Vector2(400, 200)).Transform;
        var rt = (RectTransform)GameObject.Create<RectTransform>("child", parent).Transform;
        rt.SetStretch();
        // Offsets run from the anchored corners, here the parent's own: min is (-200 + 10, -100 +
        // 20), max is (200 - 30, 100 - 40). The lower offset is read again after the upper one is
        // set, as both rest on the same size and position.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(Rect.MinMax(-190, -80, 170, 60), rt.Rect);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);

        // A direct LocalPosition write (as screen code does) moves it and reads back as an anchored position.
        rt.SetAnchor(new Vector2(1, 1));
        // With both anchors at one point the span is zero, so the size delta is the whole size.
        rt.SizeDelta = new Vector2(20, 20);
        rt.LocalPosition = new Vector3(5, 0, 0);
        // The anchor is the parent's corner (200, 100), so local (5, 0) reads as (5 - 200, 0 -
        // 100).
        Assert.Equal(new Vector2(-195, -100), rt.AnchoredPosition);

        // Anchored to the top-right corner, it follows that corner when the parent grows.
        rt.AnchoredPosition = new Vector2(-10, -10);
        parent.SizeDelta = new Vector2(600, 200);
        f.Ui.RefreshLayout(); // children follow at the next layout pass (each frame)
        // The corner is now at (300, 100), and the offset of -10 on each axis is kept.
        Assert.Equal(new Vector3(290, 90, 0), rt.LocalPosition);

        rt.SetSize(70, 30);
        Assert.Equal(new Vector2(70, 30), rt.Size);
    }

    [Fact]
    public void Canvas_is_1080_units_wide_and_maps_picture_pixels_y_down_to_units_y_up()
    {
        using var f = new UiFixture();
        // The picture is half as many pixels wide as the canvas has units, so its top-left pixel
        // is the canvas's (-540, 960).
        Assert.Equal(0.5f, f.Canvas.ScaleFactor);
        Assert.Equal(new Rect(-540, -960, 1080, 1920), f.Root.LocalRect);
        Assert.Equal(new Vector2(-540, 960), f.Canvas.PictureToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(100, 200), f.Canvas.PictureToCanvas(f.Canvas.CanvasToPicture(new Vector2(100, 200))));

        var img = f.Add<Image>("img", new Vector2(100, 100), new Vector2(50, 50));
        img.Transform.LocalScale = new Vector3(2, 2, 0); // scale about the pivot, z 0 as a scaled blocker has
        // Doubled about its centre, the image spans 50 to 150 on each axis. Unscaled it would end
        // at 125, so the point at 140 is inside only if the scale counts.
        Assert.True(img.RectTransform.ContainsPicturePoint(UiFixture.Px(140, 140)));
        Assert.False(img.RectTransform.ContainsPicturePoint(UiFixture.Px(160, 100)));
    }

    [Fact]
    public void Deep_copy_keeps_the_layout()
    {
        using var f = new UiFixture();
        var img = f.Add<Image>("img", new Vector2(30, -40), new Vector2(120, 60));
        // Uneven values on the two axes make a dropped or swapped field show.
        img.RectTransform.AnchorMin = new Vector2(0.2f, 0.3f);
        img.RectTransform.Pivot = new Vector2(0, 1);
        var copy = EngineObject.Instantiate(img.GameObject, f.Root);
        var rt = (RectTransform)copy.Transform;
        Assert.Equal(img.RectTransform.AnchorMin, rt.AnchorMin);
        Assert.Equal(img.RectTransform.Pivot, rt.Pivot);
        Assert.Equal(img.RectTransform.SizeDelta, rt.SizeDelta);
        // The rect also covers the fields not compared by themselves: a wrong anchor max or
        // anchored position would shift or resize it.
        Assert.Equal(img.RectTransform.Rect, rt.Rect);
    }
}
