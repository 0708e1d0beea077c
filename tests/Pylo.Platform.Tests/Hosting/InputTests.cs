using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Input;
using Pylo.Platform.Tests.Ui;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Tests.Hosting;

public class InputTests
{
    sealed class LatchSource(InputLatch latch) : IInputSource
    {
        public void Poll(InputState state, int frame) => latch.ApplyTo(state);
    }

    static (UiFixture F, Func<int> Clicks) ButtonAt(Vector2 center)
    {
        var f = new UiFixture();
        var button = f.Add<Image>("b", center, new Vector2(300, 300)).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        return (f, () => clicks);
    }

    [Fact]
    public void Clicks_between_two_frames_each_count_one_frame_apiece()
    {
        var (f, clicks) = ButtonAt(Vector2.Zero);
        using var _ = f;
        var latch = new InputLatch();
        f.Host.InputSource = new LatchSource(latch);
        var at = UiFixture.Px(0, 0);
        var presses = new List<int>();
        f.Host.FrameStarted += () => { if (f.Host.InputState.PointerPressed) presses.Add(f.Host.Clock.FrameCount); };
        f.Host.Step();

        // A double click faster than a frame: two taps, in two frames, none lost and none doubled.
        latch.PointerDown(at); latch.PointerUp(at); latch.PointerDown(at); latch.PointerUp(at);
        latch.KeyPressed(Key.A); latch.KeyPressed(Key.B); latch.KeyPressed(Key.A);
        f.Host.Step();
        Assert.Equal(new[] { Key.A, Key.B }, f.Host.InputState.KeysDown.Order());
        f.Host.Step();
        Assert.Equal(new[] { Key.A }, f.Host.InputState.KeysDown); // the same key twice: the next frame's
        f.Host.Step(2);
        Assert.Equal(2, clicks());
        Assert.Equal(new[] { 2, 3 }, presses);
        Assert.False(f.Host.InputState.PointerHeld);

        // A press whose release comes a frame later is still one click.
        latch.PointerDown(at);
        f.Host.Step();
        Assert.True(f.Host.InputState.PointerHeld);
        latch.PointerUp(at);
        f.Host.Step();
        Assert.Equal(3, clicks());
    }

    [Theory]
    // the keys as the window saw them (Alt with a key: it was down at that poll or the one before); Enter confirms
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]  // Alt+Enter, over before the frame: the press remembers its Alt
    [InlineData(false, true, false)]  // Alt still held when the frame reads it
    public void Enter_confirms_only_without_Alt(bool pressedWithAlt, bool altHeld, bool confirms)
    {
        using var host = new HeadlessHost();
        var latch = new InputLatch();
        host.InputSource = new LatchSource(latch);
        if (altHeld) latch.KeyPressed(Key.LeftAlt);
        latch.KeyPressed(Key.Enter, pressedWithAlt);
        host.Step();
        Assert.Contains(Key.Enter, host.InputState.KeysDown);
        Assert.Equal(confirms, Input.Input.IsConfirm(host.InputState));
    }

    [Fact]
    public void The_click_that_brings_the_window_back_acts_on_nothing()
    {
        var (f, clicks) = ButtonAt(Vector2.Zero);
        using var _ = f;
        var at = UiFixture.Px(0, 0);
        f.Host.Step();

        f.Host.SetFocus(false);
        f.Host.Script.Tap(f.Host.NextFrame, at); // a click while away: not for the game
        f.Host.Step();
        f.Host.SetFocus(true);
        f.Host.Script.Click(f.Host.NextFrame, at); // the click that gives the focus back
        f.Host.Step(3);
        Assert.Equal(0, clicks());
        Assert.False(f.Host.InputState.PointerHeld, "its release is swallowed with it");

        f.Host.StepSeconds(EngineHost.FocusClickGuard);
        f.Host.Script.Tap(f.Host.NextFrame, at);
        f.Host.Step();
        Assert.Equal(1, clicks());
    }
}
