using System.Diagnostics;
using System.Runtime.InteropServices;
using Pylo.Platform.Input;
using Raylib_cs;

namespace Pylo.Platform.Hosting;

/// <summary>
/// The window's input. The window library compares button states once per poll, so a click
/// shorter than the gap between polls would vanish: the host polls every millisecond while it waits
/// for the next frame (every few where raw button events are read), latches every edge it sees, and
/// hands them to the next frame. Under X, left-button presses and releases come from the server's
/// raw event stream instead, which keeps a press and release that arrive together, and the
/// library's queue keeps every key press; the window's own focus and unmap events
/// tell a loss of the player that was over before the library's next poll.
/// </summary>
public sealed partial class WindowHost
{
    readonly InputLatch _latch = new();
    readonly GamepadSource _pad = new(FirstPad);
    XEvents? _xEvents;
    bool _watching, _lostPlayer, _altLastPoll;

    /// <summary>True when left-button edges come from the X server's raw stream.</summary>
    public bool UsesRawButtons => _xEvents != null;

    /// <summary>True when the window's own X focus and unmap events are followed.</summary>
    internal bool WatchesWindowEvents => _watching;

    void OpenInput()
    {
        _xEvents = XEvents.TryOpen();
        _watching = _xEvents?.WatchOwnWindow() ?? false;
    }

    /// <summary>Reads the left button through the window library's polls only (how other platforms work).</summary>
    internal void UseWindowLibraryButtons() => CloseInput();

    void CloseInput()
    {
        _xEvents?.Dispose();
        _xEvents = null;
    }

    /// <summary>
    /// Moves into the latch what the last poll of the window's events saw. Call exactly once after
    /// each poll: the library clears its key queue and edge states at the next one.
    /// </summary>
    void SampleInput()
    {
        _closeRequested |= Raylib.WindowShouldClose();
        // Alt counts for a key pressed in a poll where Alt was down, went down before it, or was
        // down at the poll before: a quick Alt+Enter is over within one poll or two.
        bool altSeen = false;
        bool altNow = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt), alt = altNow || _altLastPoll;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (IsFullscreenKey(k, ref altSeen)) _toggleRequested = true; // the window's own key: the game never sees it
            else _latch.KeyPressed((Key)k, alt);
            alt |= (Key)k is Key.LeftAlt or Key.RightAlt;
        }
        _altHeld = altNow;
        _altLastPoll = altNow;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _latch.CharTyped((char)c);
        _latch.Wheel(Raylib.GetMouseWheelMove());
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) _latch.RightPressed();
        if (!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized()) _lostPlayer = true;
        var p = Raylib.GetMousePosition() - PictureOrigin;
        if (_xEvents != null)
        {
            _xEvents.Read((button, down) =>
            {
                if (button != 1) return;
                // Raw events come from every window: a press counts only over this one.
                if (!down) _latch.PointerUp(p);
                else if (Raylib.IsCursorOnScreen()) _latch.PointerDown(p);
            });
            _lostPlayer |= _xEvents.TakeLoss();
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _latch.PointerDown(p);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _latch.PointerUp(p);
        }
    }

    /// <summary>
    /// The first controller's buttons, read once a frame (a press shorter than a frame can pass
    /// unseen; a thumb's press lasts far longer); null when none is connected.
    /// </summary>
    static bool? FirstPad(PadButton b)
    {
        if (!Raylib.IsGamepadAvailable(0)) return null;
        return Raylib.IsGamepadButtonDown(0, b switch
        {
            PadButton.A => GamepadButton.RightFaceDown,
            PadButton.B => GamepadButton.RightFaceRight,
            PadButton.Start => GamepadButton.MiddleRight,
            PadButton.Up => GamepadButton.LeftFaceUp,
            PadButton.Down => GamepadButton.LeftFaceDown,
            PadButton.Left => GamepadButton.LeftFaceLeft,
            _ => GamepadButton.LeftFaceRight,
        });
    }

    void PollWindow()
    {
        Raylib.PollInputEvents();
        SampleInput();
    }

    protected override void PollInput()
    {
        FollowPlacement();
        // Every frame: a fullscreen toggle changes the size without the library reporting a resize.
        UpdatePicture();
        // Minimised or hidden, the window has lost the player as surely as without focus. A
        // scripted run, or one that repeats frame for frame, does not depend on the desktop's focus.
        if (!_watching && _xEvents != null && Clock.FrameCount % 30 == 1) _watching = _xEvents.WatchOwnWindow();
        if (FixedFrameDelta == null && InputSource == null)
        {
            // Lost and back between two frames (a minimise the swap waited out): still a loss.
            if (_lostPlayer) SetFocus(false);
            SetFocus(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized() && !Raylib.IsWindowHidden());
        }
        _lostPlayer = false;
        var s = InputState;
        _latch.ApplyTo(s);
        foreach (var k in s.KeysHeld.ToArray())
            if (!Raylib.IsKeyDown((KeyboardKey)k)) s.ReleaseKey(k);
        _pad.Poll(s, Clock.FrameCount);
        var p = Raylib.GetMousePosition() - PictureOrigin;
        // Without a pending edge, the pointer's position is where it is now.
        if (_latch.PendingPointerEdges == 0) s.PointerPosition = p;
    }

    /// <summary>Polls the window until the next frame is due.</summary>
    void WaitForNextFrame(FramePacer pacer)
    {
        int fps = Application.TargetFrameRate;
        if (fps <= 0 || !Paced) return;
        // Sleeps, polling between sleeps, while a sleep with its usual overshoot still ends before
        // the frame is due; spins only the rest, a fraction of a millisecond.
        double step = (_xEvents != null ? RawPollStep : PollStep) / 1000.0;
        double left;
        while ((left = pacer.SecondsLeft(1.0 / fps)) > pacer.Shortest + pacer.Overshoot)
        {
            pacer.Sleep(Math.Min(left - pacer.Overshoot, step));
            PollWindow();
        }
        while (pacer.SecondsLeft(1.0 / fps) > 0) Thread.SpinWait(20);
    }

    /// <summary>The longest sleep between two polls of the window while a frame waits, in milliseconds.</summary>
    const int PollStep = 1;

    /// <summary>The same where raw button events keep every click: the polls then only read keys, focus and the close button.</summary>
    const int RawPollStep = 4;

    /// <summary>
    /// While the window is minimised no frame runs, so the match cannot go on unseen; returns
    /// true when it waited. The loss of the player was reported before the wait began.
    /// </summary>
    bool WaitWhileMinimized()
    {
        if (!Raylib.IsWindowMinimized()) return false;
        SetFocus(false);
        while (Raylib.IsWindowMinimized() && !_closeRequested && !QuitRequested)
        {
            Thread.Sleep(20);
            PollWindow();
        }
        _latch.Clear(); // nothing typed into a minimised window was meant for the game
        return true;
    }

    /// <summary>Measures real frame times for the host's own frame pacing.</summary>
    sealed class FramePacer
    {
        readonly Stopwatch _watch = Stopwatch.StartNew();
        double _frameStart;

        /// <summary>Starts a frame; returns the real seconds since the previous one began.</summary>
        public float FrameStart()
        {
            double now = _watch.Elapsed.TotalSeconds;
            double delta = now - _frameStart;
            _frameStart = now;
            return (float)delta;
        }

        public double SecondsLeft(double frameLength) => _frameStart + frameLength - _watch.Elapsed.TotalSeconds;

        double _overshoot = 0.0002;

        /// <summary>
        /// Seconds by which sleeps have lately outlasted what was asked, on average (at least 20 µs,
        /// at most 1 ms): a sleep that overshoots more than that makes its frame late by the difference,
        /// a fraction of a millisecond, and spinning to be safe from it would cost more than it saves.
        /// </summary>
        public double Overshoot => _overshoot;

        /// <summary>The shortest sleep the system offers: a microsecond where it sleeps to the nanosecond, else a millisecond.</summary>
        public double Shortest => OperatingSystem.IsLinux() ? 0.000001 : 0.001;

        /// <summary>Sleeps about <paramref name="seconds"/> and learns how much longer such a sleep really lasts.</summary>
        public void Sleep(double seconds)
        {
            double before = _watch.Elapsed.TotalSeconds;
            double asked = PreciseSleep(seconds);
            double over = _watch.Elapsed.TotalSeconds - before - asked + 0.00002;
            _overshoot = Math.Clamp(_overshoot * 0.9 + over * 0.1, 0.00002, 0.001);
        }

        /// <summary>Sleeps for about <paramref name="seconds"/>, to the microsecond on Linux, else to whole milliseconds; returns the time asked of the system.</summary>
        static double PreciseSleep(double seconds)
        {
            if (OperatingSystem.IsLinux())
            {
                long ns = Math.Max(1000, (long)(seconds * 1e9));
                var t = new Timespec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
                nanosleep(ref t, IntPtr.Zero); // a signal may end it early: the caller's loop sleeps again
                return ns / 1e9;
            }
            int ms = Math.Max(1, (int)(seconds * 1000));
            Thread.Sleep(ms);
            return ms / 1000.0;
        }

        [StructLayout(LayoutKind.Sequential)]
        struct Timespec { public long Seconds, Nanoseconds; }

        [DllImport("libc", SetLastError = true)] static extern int nanosleep(ref Timespec request, IntPtr remaining);

        /// <summary>After a wait: the next frame counts as one frame long, not the whole wait.</summary>
        public void Restart() => _frameStart = _watch.Elapsed.TotalSeconds - 1.0 / Math.Max(1, Application.TargetFrameRate);
    }
}
