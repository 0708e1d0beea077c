using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

public class RoutingTests
{
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Calls = new();
        public void OnPointerDown(PointerEventData e) => Calls.Add("down");
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
        public void OnPointerEnter(PointerEventData e) => Calls.Add("enter");
        public void OnPointerExit(PointerEventData e) => Calls.Add("exit");
    }

    static Recorder Target(UiFixture f, string name, Vector2 at, Vector2 size, Transform? parent = null)
    {
        var img = f.Add<Image>(name, at, size, parent);
        return img.AddComponent<Recorder>();
    }

    [Fact]
    public void Top_most_target_takes_the_press_and_blockers_swallow_what_lies_below()
    {
        using var f = new UiFixture();
        var below = Target(f, "below", Vector2.Zero, new Vector2(400, 400));
        var above = Target(f, "above", Vector2.Zero, new Vector2(200, 200)); // later sibling: drawn on top
        f.Click(UiFixture.Px(0, 0));
        f.Click(UiFixture.Px(150, 0)); // only the larger one is there
        Assert.Equal(new[] { "enter", "down", "up", "click", "exit" }, above.Calls);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, below.Calls);
        Assert.Equal(new[] { "below", "above" }, f.Ui.DrawOrder().Select(g => g.Name).ToArray());

        // A full-screen transparent image that takes hits swallows everything under it.
        var blocker = f.Add<Image>("blocker", Vector2.Zero, Vector2.Zero);
        blocker.RectTransform.SetStretch();
        blocker.Color = Color.Clear;
        below.Calls.Clear(); above.Calls.Clear();
        f.Click(UiFixture.Px(0, 0));
        Assert.Empty(above.Calls);
        Assert.Equal(new[] { "exit" }, below.Calls);
        Assert.Same(blocker, f.Ui.Hovered);
        Assert.True(f.Ui.IsPointerOverUi);

        // Not a raycast target, inactive, or under a group that lets hits through: the press passes.
        foreach (Action<bool> pass in new Action<bool>[]
                 {
                     on => blocker.RaycastTarget = !on,
                     on => blocker.GameObject.SetActive(!on),
                     on => { var g = blocker.GetComponent<CanvasGroup>() ?? blocker.AddComponent<CanvasGroup>(); g.BlocksRaycasts = !on; },
                 })
        {
            pass(true);
            above.Calls.Clear();
            f.Host.Step((int)(UiSystem.DoubleClickSeconds / f.Host.FrameDelta) + 1); // a click of its own, not the next of a double click
            f.Click(UiFixture.Px(0, 0));
            Assert.Contains("click", above.Calls);
            pass(false);
            f.Move(UiFixture.Px(0, 0));
        }
    }

    [Theory]
    // the second press: seconds after the first, canvas units away, on the screen that the first click opened; its clicks
    [InlineData(0.1f, 0f, false, 1)]   // quick taps on one target stay presses
    [InlineData(0.1f, 0f, true, 0)]    // a double click whose first click opened what is under it now
    [InlineData(0.02f, 10f, true, 0)]  // both within one frame, a hair apart
    [InlineData(0.6f, 0f, true, 1)]    // past the double-click time: a click of its own
    [InlineData(0.1f, 40f, true, 1)]   // another spot: a click of its own
    public void The_next_click_of_a_double_click_acts_only_on_what_its_first_click_pressed(float seconds, float away, bool opens, int clicks)
    {
        using var f = new UiFixture();
        var first = Target(f, "first", Vector2.Zero, new Vector2(300, 300));
        var next = Target(f, "next", Vector2.Zero, new Vector2(300, 300));
        next.GameObject.SetActive(false);
        first.GetComponent<Image>()!.GameObject.AddComponent<Button>().OnClick.AddListener(() => { if (opens) next.GameObject.SetActive(true); });
        f.Click(UiFixture.Px(0, 0));
        f.Host.Step(Math.Max(0, (int)MathF.Round(seconds / f.Host.FrameDelta) - 2));
        var target = opens ? next : first;
        target.Calls.Clear();
        f.Click(UiFixture.Px(away, 0));
        Assert.Equal(clicks, target.Calls.Count(c => c == "click"));
        Assert.Equal(clicks, target.Calls.Count(c => c == "down"));
    }

    [Fact]
    public void Canvases_stack_by_sorting_order_and_nested_override_canvases_sort_on_their_own()
    {
        using var f = new UiFixture();
        var high = f.AddCanvas(5);
        var top = Target(f, "top", Vector2.Zero, new Vector2(100, 100), high.Transform);
        var low = Target(f, "low", Vector2.Zero, new Vector2(100, 100));
        var nestedGo = GameObject.Create<RectTransform>("nested", f.Root);
        ((RectTransform)nestedGo.Transform).SetStretch();
        var nested = nestedGo.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 9;
        var overlay = Target(f, "overlay", Vector2.Zero, new Vector2(50, 50), nestedGo.Transform);
        var after = Target(f, "after", new Vector2(300, 0), new Vector2(50, 50)); // back in the root layer

        f.Host.Step();
        Assert.Equal(new[] { "low", "after", "top", "overlay" }, f.Ui.DrawOrder().Select(g => g.Name).ToArray());
        f.Click(UiFixture.Px(0, 0));
        Assert.Contains("click", overlay.Calls);
        f.Click(UiFixture.Px(40, 0));
        Assert.Contains("click", top.Calls);
        Assert.DoesNotContain("click", low.Calls);
        f.Click(UiFixture.Px(300, 0));
        Assert.Contains("click", after.Calls);
        Assert.False(nested.IsRootCanvas);
        Assert.Equal(f.Canvas.ScaleFactor, nested.ScaleFactor);
    }

    [Fact]
    public void Click_needs_press_and_release_over_the_same_target()
    {
        using var f = new UiFixture();
        var a = f.Add<Image>("a", new Vector2(-200, 0), new Vector2(200, 200)).AddComponent<Button>();
        var b = f.Add<Image>("b", new Vector2(200, 0), new Vector2(200, 200)).AddComponent<Button>();
        int ca = 0, cb = 0;
        a.OnClick.AddListener(() => ca++);
        b.OnClick.AddListener(() => cb++);
        Vector2 pa = UiFixture.Px(-200, 0), pb = UiFixture.Px(200, 0), none = UiFixture.Px(0, 500);

        f.Press(pa); f.Release(pb);                  // pressed a, released over b
        f.Press(none); f.Release(pa);                // press began outside
        Assert.Equal((0, 0), (ca, cb));

        f.Press(pa); Assert.Equal(0, ca);            // nothing on press
        f.Move(none); f.Move(pa); f.Release(pa);     // left and came back before releasing
        Assert.Equal((1, 0), (ca, cb));

        // A label child that is a raycast target passes the click to the button above it.
        var label = f.Add<Image>("label", Vector2.Zero, new Vector2(50, 50), b.Transform);
        f.Click(pb);
        Assert.Equal(1, cb);
        Assert.Same(label, f.Ui.Hovered);

        b.Interactable = false;
        f.Click(pb);
        Assert.Equal(1, cb);
    }
}
