/*
 * Sends scripted key, controller and pointer input to open popups and checks which button has the
 * focus, whether the ring shows and what a press does. Most tests open the quit dialog with the
 * back key and read the outcome from Host.QuitRequested and the popup's active flag. The last test
 * leaves the game aside and polls a GamepadSource by hand against bare InputState objects.
 */
using Pylo.Platform.Input;

namespace Pylo.Tests.Ui;

/// <summary>The popups answer the keyboard and a controller: Enter confirms, Escape cancels, Tab and the arrows move a visible focus.</summary>
[Collection("Game")]
public class PopupKeysTests : UiTest
{
    FocusGroup? Active => Host.GetSystem<UiSystem>().ActiveFocusGroup;

    /// <summary>
    /// Each key gets a frame of its own and a second step after it, so one key has been handled
    /// before the next is sent. A repeated key therefore counts as separate presses.
    /// </summary>
    void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Host.Script.Key(Host.Clock.FrameCount + 1, k);
            Host.Step(2);
        }
    }

    void Pad(PadButton b)
    {
        Host.Script.Pad(Host.Clock.FrameCount + 1, b);
        Host.Step(2);
    }

    Popup_ExitGame OpenQuit()
    {
        PressBack();
        var exit = Top<Popup_ExitGame>();
        Assert.True(exit.GameObject.ActiveSelf);
        return exit;
    }

    [Fact]
    public void Enter_confirms_the_quit_dialog_and_Escape_cancels_it()
    {
        var exit = OpenQuit();
        Keys(Key.Escape);
        Assert.False(exit.GameObject.ActiveSelf);
        Assert.False(Host.QuitRequested);
        OpenQuit();
        Keys(Key.Enter);
        Assert.True(Host.QuitRequested);
    }

    /// <summary>
    /// The first key only reveals the ring on Button_Ok, whatever its direction. Down, Up, Up thus
    /// reads: show Ok, move to Cancel, wrap back to Ok. With no keys nothing is focused, yet Enter
    /// still presses Ok.
    /// </summary>
    [Theory]
    // keys after the dialog opens; the button they leave focused (null: none), the ring; Enter then quits
    [InlineData(new Key[0], null, false, true)]
    [InlineData(new[] { Key.Tab }, "Button_Ok", true, true)]             // the first key shows the focus where it stands
    [InlineData(new[] { Key.Tab, Key.Tab }, "Button_Cancel", true, false)] // and the next moves it, wrapping
    [InlineData(new[] { Key.Right, Key.Left }, "Button_Cancel", true, false)]
    [InlineData(new[] { Key.Down, Key.Up, Key.Up }, "Button_Ok", true, true)]
    public void Tab_and_the_arrows_move_a_visible_focus_and_Enter_presses_it(Key[] keys, string? focused, bool ring, bool quits)
    {
        var exit = OpenQuit();
        Keys(keys);
        var group = exit.GetComponent<FocusGroup>()!;
        Assert.Same(group, Active);
        Assert.Equal(focused, group.Focused?.GameObject.Name);
        Assert.Equal(ring, group.RingShown);
        // The ring is parented to the focused button, so its parent tells where it is drawn.
        if (ring) Assert.Same(group.Focused!.Transform, GameObject.Find("FocusRing")!.Transform.Parent);
        Keys(Key.Enter);
        Assert.Equal(quits, Host.QuitRequested);
        // Cancel closes the dialog, while Ok requests the quit and leaves the dialog open.
        Assert.Equal(!quits, !exit.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_of_the_pointer_hides_the_ring_and_Enter_presses_the_default_again()
    {
        var exit = OpenQuit();
        Keys(Key.Tab, Key.Tab);
        var group = exit.GetComponent<FocusGroup>()!;
        Assert.Equal("Button_Cancel", group.Focused!.GameObject.Name);
        Host.Script.Click(Host.NextFrame, new Vector2(5, 5)); // on the dim veil
        Host.Step(3);
        Assert.False(group.RingShown);
        // Cancel had the focus before the click, so a quit here shows that Enter went back to the
        // default button.
        Keys(Key.Enter);
        Assert.True(Host.QuitRequested);
    }

    [Fact]
    public void The_popup_opened_last_takes_the_keys()
    {
        Popups.Open(ePopupType.ButtonType2, "first", "", null, true);
        var first = Top<BasePopup>();
        int oks = 0;
        Popups.Open(ePopupType.ButtonType2, "second", "", () => oks++, true);
        var second = Top<BasePopup>();
        Host.Step();
        Assert.Same(second.GetComponent<FocusGroup>(), Active);
        Keys(Key.Enter);
        Assert.Equal(1, oks);
        Assert.False(second.GameObject.ActiveSelf);
        // Closing the second popup hands the keys back to the one beneath it.
        Assert.Same(first.GetComponent<FocusGroup>(), Active);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a chord over before the frame reads it: Alt is up again, the press remembers it
    public void Alt_Enter_presses_nothing(bool quickChord)
    {
        var exit = OpenQuit();
        Host.Script.At(Host.Clock.FrameCount + 1, s =>
        {
            // In the quick case Alt is not held when the frame reads the input, so the Enter press
            // itself must carry the modifier.
            if (quickChord) s.PressKeyWithAlt(Key.Enter);
            else { s.PressKey(Key.LeftAlt); s.PressKey(Key.Enter); }
        });
        Host.Step(2);
        Assert.False(Host.QuitRequested);
        Assert.True(exit.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_controller_moves_the_focus_presses_with_A_and_backs_out_with_B()
    {
        var exit = OpenQuit();
        // The first direction only shows the focus on Ok; the second moves it to Cancel.
        Pad(PadButton.Right);
        Pad(PadButton.Left);
        Assert.Equal("Button_Cancel", exit.GetComponent<FocusGroup>()!.Focused!.GameObject.Name);
        Pad(PadButton.A);
        Assert.False(exit.GameObject.ActiveSelf);
        Assert.False(Host.QuitRequested);
        exit = OpenQuit();
        Pad(PadButton.B);
        Assert.False(exit.GameObject.ActiveSelf);
        exit = OpenQuit();
        Pad(PadButton.A);
        Assert.True(Host.QuitRequested);
    }

    [Fact]
    public void The_source_turns_a_connected_pads_presses_into_key_presses_once_each()
    {
        bool? a = null;
        // The delegate answers null for a pad that is not there, and true or false for a button's
        // state. While a is null all buttons read null, so the pad counts as unplugged; otherwise
        // the buttons other than A read as up.
        var pad = new GamepadSource(b => b == PadButton.A ? a : a == null ? null : false);
        var s = new InputState();
        pad.Poll(s, 1);
        Assert.False(pad.Connected);
        a = true;
        pad.Poll(s, 2);
        Assert.True(pad.Connected);
        Assert.Contains(Key.Enter, s.KeysDown);
        // A fresh state holds only what this poll adds, so an empty KeysDown proves that holding A
        // does not repeat the press.
        var next = new InputState();
        pad.Poll(next, 3);           // still held: no second press
        Assert.Empty(next.KeysDown);
        a = null;                    // unplugged while held: let go
        // Polls into the first state again, because that is the one where Enter went down and has
        // to be released.
        pad.Poll(s, 4);
        Assert.DoesNotContain(Key.Enter, s.KeysHeld);
    }
}
