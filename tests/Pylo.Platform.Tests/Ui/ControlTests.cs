/*
 * Checks the button, slider and toggle controls through simulated pointer input. UiFixture
 * supplies a root to add images to, a host to step, and Move, Press, Release and Click, whose
 * positions come from Px and match the anchored positions of the controls. A control's state
 * changes as soon as the input arrives, while its tint follows over later frames. Tests therefore
 * read states directly but step the host before reading faded colours.
 */
using System.Numerics;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Ui;

public class ControlTests
{
    /// <summary>
    /// Records each transition instead of tinting: the override does not call the base method, so
    /// only the order and the instant flag are observed.
    /// </summary>
    sealed class MultiTint : Button
    {
        public readonly List<(SelectionState, bool)> Seen = new();
        protected override void DoStateTransition(SelectionState state, bool instant) => Seen.Add((state, instant));
    }

    /// <summary>
    /// Each state has its own colour so a tint identifies it. The 0.1 s fade takes 6 frames at 60 a
    /// second.
    /// </summary>
    static readonly ColorBlock Colors = ColorBlock.Default with
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0, 1, 0),
        PressedColor = new Color(0, 0, 1),
        SelectedColor = new Color(1, 1, 0),
        DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f),
        FadeDuration = 0.1f,
    };

    [Fact]
    public void Button_tints_its_graphic_by_state_fading_over_real_time()
    {
        using var f = new UiFixture(); // 60 frames a second
        var img = f.Add<Image>("button", Vector2.Zero, new Vector2(200, 200));
        img.Color = new Color(1, 0, 0);
        var button = img.AddComponent<Button>();
        button.Colors = Colors;
        Assert.Same(img, button.TargetGraphic);
        f.Host.Clock.TimeScale = 0; // the fade runs on real time

        f.Move(UiFixture.Px(0, 0));
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState);
        Assert.Equal(Color.White, img.TintColor); // the fade starts from where it was
        f.Host.Step(3);                          // 0.05 s of 0.1 s
        // Halfway from white to green: red and blue have dropped to 0.5 while green stays at 1.
        AssertColor(new Color(0.5f, 1, 0.5f), img.TintColor);
        f.Host.Step(3);
        AssertColor(new Color(0, 1, 0), img.TintColor);
        Assert.Equal(new Color(1, 0, 0), img.Color); // the graphic's own colour is untouched

        f.Press(UiFixture.Px(0, 0));
        f.Host.Step(6);
        Assert.Equal((SelectionState.Pressed, new Color(0, 0, 1)), (button.CurrentSelectionState, img.TintColor));
        f.Release(UiFixture.Px(0, 0));
        f.Move(UiFixture.Px(400, 400));         // pressed last, pointer gone: selected
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState);
        // A press on empty space takes the selection away from the button, which returns it to
        // Normal.
        f.Press(UiFixture.Px(400, 400)); f.Release(UiFixture.Px(400, 400));
        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);

        var group = img.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // One frame more than the 6 that the fade needs.
        f.Host.Step(7);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        AssertColor(new Color(0.5f, 0.5f, 0.5f, 0.5f), img.TintColor);
        // The two switches trade places: the group allows input again and the button itself
        // refuses it. Either one alone is enough to disable the button.
        group.Interactable = true;
        button.Interactable = false;
        f.Host.Step();
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
    }

    [Fact]
    public void Subclass_transition_sees_every_state_change_and_an_instant_one_on_enable()
    {
        using var f = new UiFixture();
        var b = f.Add<Image>("multi", Vector2.Zero, new Vector2(200, 200)).AddComponent<MultiTint>();
        // While the pointer is still over the button after release, Highlighted wins over
        // Selected; Selected shows once the pointer leaves. Switching the object off records
        // nothing, and switching it on again starts from Normal, so the selection is not kept.
        f.Click(UiFixture.Px(0, 0));
        f.Move(UiFixture.Px(400, 0));
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        Assert.Equal(new[]
        {
            (SelectionState.Normal, true), (SelectionState.Highlighted, false), (SelectionState.Pressed, false),
            (SelectionState.Highlighted, false), (SelectionState.Selected, false), (SelectionState.Normal, true),
        }, b.Seen);
    }

    [Fact]
    public void Slider_jumps_to_the_press_follows_the_drag_and_reports_values()
    {
        using var f = new UiFixture();
        var slider = f.Add<Image>("slider", Vector2.Zero, new Vector2(400, 50)).AddComponent<Slider>();
        var fill = f.Add<Image>("fill", Vector2.Zero, Vector2.Zero, slider.Transform);
        fill.RectTransform.SetStretch();
        slider.FillRect = fill.RectTransform;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The slider spans -200 to 200, so a press at -100 gives 100 / 400 = 0.25 and a drag to
        // 100 gives 300 / 400 = 0.75.
        f.Press(UiFixture.Px(-100, 0));              // a quarter along
        f.Move(UiFixture.Px(100, 10));               // drag to three quarters
        f.Move(UiFixture.Px(900, 10));               // past the end: clamped
        f.Release(UiFixture.Px(900, 10));
        f.Move(UiFixture.Px(-200, 0));               // moving without a press changes nothing
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, values);
        Assert.Equal(new Vector2(1, 1), fill.RectTransform.AnchorMax);

        // Value stands at 1 from the drag, which is valid in the new range and already whole, so
        // these settings add no entry to values.
        slider.MinValue = 0; slider.MaxValue = 10; slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        Assert.Equal(new Vector2(0.3f, 1), fill.RectTransform.AnchorMax);
        slider.SetValueWithoutNotify(7);
        slider.Direction = SliderDirection.RightToLeft;
        // At 7 of 10 the fill covers 0.7 of the width. From right to left it grows from the right
        // edge, so its left anchor is at 0.3; the comparer absorbs float rounding.
        Assert.Equal(new Vector2(1 - 0.7f, 0), fill.RectTransform.AnchorMin, new Vector2Comparer());
        Assert.Equal(new[] { 0.25f, 0.75f, 1f, 3f }, values);
    }

    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var f = new UiFixture();
        var a = f.Add<Image>("a", new Vector2(-200, 0), new Vector2(100, 100)).AddComponent<Toggle>();
        var b = f.Add<Image>("b", new Vector2(200, 0), new Vector2(100, 100)).AddComponent<Toggle>();
        var check = f.Add<Image>("check", Vector2.Zero, new Vector2(50, 50), a.Transform);
        a.Graphic = check;
        var seen = new List<bool>();
        a.OnValueChanged.AddListener(seen.Add);

        f.Click(UiFixture.Px(-200, 0));
        f.Host.Step(10);
        // A new toggle starts on, so the first click turns it off. Ten frames give the check mark
        // time to fade out.
        Assert.Equal((false, 0f), (a.IsOn, check.TintAlpha));

        var group = f.Root.GameObject.AddComponent<ToggleGroup>();
        a.Group = group; b.Group = group;
        a.IsOn = true;
        Assert.False(b.IsOn);
        f.Click(UiFixture.Px(-200, 0));              // the only one on cannot be switched off
        Assert.True(a.IsOn);
        f.Click(UiFixture.Px(200, 0));
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        // Only real changes of a are reported: off by click, on from code, off when b takes over.
        // The refused click adds nothing.
        Assert.Equal(new[] { false, true, false }, seen);
    }

    /// <summary>
    /// Compares channel by channel within 0.001, because a fade built from frame times does not
    /// land on exact fractions.
    /// </summary>
    static void AssertColor(Color want, Color got)
    {
        Assert.True(MathF.Abs(want.R - got.R) < 1e-3f && MathF.Abs(want.G - got.G) < 1e-3f && MathF.Abs(want.B - got.B) < 1e-3f && MathF.Abs(want.A - got.A) < 1e-3f,
            $"expected {want}, got {got}");
    }

    sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Equality by distance lets unequal bit patterns count as equal, so a constant is used to
        /// give such pairs the same hash.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
