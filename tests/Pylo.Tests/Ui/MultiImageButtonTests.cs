/*
 * Drives a BF_MultiImageButton with scripted pointer input and checks the tint of each graphic it
 * controls. The constructor builds a canvas and a button object with a background, an icon, a
 * label and an inactive child, but leaves the button component to AddButton, which each test calls
 * first. Pointer then plays one input action in one frame, further steps let the fade run, and
 * AllTinted compares the result.
 */
using Pylo.Platform.Ui;

namespace Pylo.Tests.Ui;

[Collection("Game")]
public class MultiImageButtonTests : GameTest
{
    /// <summary>
    /// Each state has its own colour, so a tint identifies the state it came from. The fade of 0.1
    /// s is six steps of the host, which is why the tests step six times before they expect a final
    /// colour.
    /// </summary>
    static readonly ColorBlock Colors = ColorBlock.Default with
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0, 1, 0),
        PressedColor = new Color(0, 0, 1),
        SelectedColor = new Color(1, 1, 0),
        DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f),
        ColorMultiplier = 1,
        FadeDuration = 0.1f,
    };

    // The button sits at the picture's centre (540×960 picture, canvas scale 0.5).
    static readonly Vector2 Inside = new(270, 480), Outside = new(20, 20);

    readonly Image _background, _icon;
    readonly Text _label;

    public MultiImageButtonTests()
    {
        var canvas = new GameObject("Canvas", new RectTransform()).AddComponent<Canvas>();
        var button = GameObject.Create<RectTransform>("Button", canvas.Transform);
        ((RectTransform)button.Transform).SizeDelta = new Vector2(400, 200);
        _background = button.AddComponent<Image>();
        _icon = GameObject.Create<RectTransform>("Icon", button.Transform).AddComponent<Image>();
        _label = GameObject.Create<RectTransform>("Label", button.Transform).AddComponent<Text>();
        _label.Value = "PLAY";
        var hidden = GameObject.Create<RectTransform>("Hidden", button.Transform);
        hidden.AddComponent<Image>();
        // Inactive before the button component exists, so it must be missing from the button's
        // Graphics.
        hidden.SetActive(false);
    }

    /// <summary>
    /// The colours are assigned between BeginBuild and EndBuild, so the component already has them
    /// when the build ends.
    /// </summary>
    BF_MultiImageButton AddButton()
    {
        Host.World.BeginBuild();
        var b = _background.AddComponent<BF_MultiImageButton>();
        b.Colors = Colors;
        Host.World.EndBuild();
        return b;
    }

    /// <summary>
    /// Schedules the action for the next frame and runs that frame, so on return the input has been
    /// played but the fade has barely begun.
    /// </summary>
    void Pointer(Action<Pylo.Platform.Input.InputState> act) { Host.Script.At(Host.NextFrame, act); Host.Step(); }

    /// <summary>
    /// Compares channel by channel with a tolerance of 0.001, since a faded colour is the result of
    /// float arithmetic.
    /// </summary>
    static void Near(Color expected, Color actual, string what)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-3f && MathF.Abs(expected.G - actual.G) < 1e-3f
                    && MathF.Abs(expected.B - actual.B) < 1e-3f && MathF.Abs(expected.A - actual.A) < 1e-3f,
            $"{what}: expected {expected}, got {actual}");
    }

    void AllTinted(Color expected, string when, params Graphic[] graphics)
    {
        foreach (var g in graphics) Near(expected, g.TintColor, $"{g.Name} {when}");
    }

    [Fact]
    public void Every_active_graphic_under_the_button_follows_its_state_over_real_time()
    {
        var button = AddButton();
        Assert.Equal(new Graphic[] { _background, _icon, _label }, button.Graphics);
        Host.Clock.TimeScale = 0; // fades run on real time

        Pointer(s => s.PointerDown(Inside));
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        Host.Step(3); // 0.05 s of the 0.1 s fade
        // Half of the way from white (1, 1, 1) to the pressed blue (0, 0, 1) is (0.5, 0.5, 1).
        AllTinted(new Color(0.5f, 0.5f, 1), "half-way to pressed", _background, _icon, _label);
        Host.Step(3);
        AllTinted(Colors.PressedColor, "pressed", _background, _icon, _label);

        Pointer(s => s.PointerUp(Inside));
        Host.Step(6);
        AllTinted(Colors.HighlightedColor, "released over it", _background, _icon, _label);
        Pointer(s => s.PointerPosition = Outside);
        Host.Step(6);
        AllTinted(Colors.SelectedColor, "left after a press", _background, _icon, _label);
        // The button stays selected after the pointer leaves it; a press elsewhere is what takes
        // the selection away.
        Pointer(s => s.PointerDown(Outside));
        Pointer(s => s.PointerUp(Outside));
        Host.Step(6);
        AllTinted(Colors.NormalColor, "normal again", _background, _icon, _label);

        button.Interactable = false;
        Host.Step(6);
        AllTinted(Colors.DisabledColor, "disabled", _background, _icon, _label);
    }

    [Fact]
    public void Graphics_are_kept_from_the_first_state_change_and_destroyed_ones_are_skipped()
    {
        var button = AddButton();
        // Added after the button was built, so it is not among the graphics the button has kept.
        var late = GameObject.Create<RectTransform>("Late", button.Transform).AddComponent<Image>();
        EngineObject.Destroy(_icon.GameObject);
        Host.Step();

        button.Colors = Colors with { ColorMultiplier = 0.5f };
        Pointer(s => s.PointerDown(Inside));
        Host.Step(6);
        AllTinted(Colors.PressedColor * 0.5f, "pressed", _background, _label);
        Assert.Equal(Color.White, late.TintColor);
        // The destroyed icon still has its place in the array, so the length stays 3 and the
        // button has to skip that entry when it tints.
        Assert.Equal(3, button.Graphics.Length);
    }

    [Fact]
    public void Other_transition_kinds_are_refused_and_tint_nothing()
    {
        var button = AddButton();
        button.Transition = Transition.None;
        // The refusal is expected to surface as a logged error, so the host must not turn it into
        // a test failure.
        Host.ThrowOnError = false;
        var errors = new List<string>();
        void OnLog(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        Log.Written += OnLog;
        try
        {
            Pointer(s => s.PointerDown(Inside));
            Host.Step(6);
        }
        finally { Log.Written -= OnLog; }
        // The log is matched on the exception's type name, not on its message.
        Assert.Contains(errors, e => e.Contains(nameof(NotSupportedException)));
        AllTinted(Color.White, "after a refused transition", _background, _icon, _label);
    }

    [Fact]
    public void A_button_without_a_target_graphic_tints_nothing()
    {
        var button = AddButton();
        button.TargetGraphic = null;
        Pointer(s => s.PointerDown(Inside));
        Host.Step(6);
        AllTinted(Color.White, "pressed without a target", _background, _icon, _label);
    }

    [Fact]
    public void A_copy_tints_its_own_graphics()
    {
        var button = AddButton();
        var copy = EngineObject.Instantiate(button.GameObject, button.Transform.Parent);
        var copied = copy.GetComponent<BF_MultiImageButton>()!;
        Assert.Equal(new[] { "Button", "Icon", "Label" }, copied.Graphics.Select(g => g.Name));
        // A graphic belongs to the copy if it sits on the copy itself or directly beneath it. The
        // next check rules out references shared with the source button.
        Assert.All(copied.Graphics, g => Assert.True(g.GameObject == copy || g.Transform.Parent == copy.Transform));
        Assert.DoesNotContain(copied.Graphics, g => button.Graphics.Contains(g));
    }
}
