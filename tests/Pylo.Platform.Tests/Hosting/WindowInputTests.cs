using System.Diagnostics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Tests.Hosting;

/// <summary>Real X input (xdotool) into a real window: every click is one tap, however short.</summary>
[Collection("Window")]
public class WindowInputTests
{
    internal static bool HasXdotool =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    internal static string Xdotool(string args)
    {
        var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>The X window id of the window titled <paramref name="title"/>.</summary>
    internal static string WindowId(WindowHost host, string title)
    {
        for (int i = 0; i < 100; i++)
        {
            var id = Xdotool($"search --name {title}").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id != null) return id;
            host.Run(1);
        }
        throw new InvalidOperationException("the window never appeared");
    }

    /// <summary>
    /// Instant clicks (xdotool's own, and a press and release sent together) need the X raw
    /// stream; clicks held a few milliseconds must also count through the window library's polls
    /// alone (the path of other platforms), which the host makes about every millisecond, not
    /// once a frame.
    /// </summary>
    [WindowTheory]
    [InlineData(true, "xdotool click 1", true)]
    [InlineData(true, "xdotool mousedown 1 mouseup 1", true)]
    [InlineData(false, "xdotool mousedown 1 sleep 0.01 mouseup 1", false)]
    public void Every_click_counts_once_in_the_frame_after_it(bool rawStream, string click, bool instant)
    {
        Skip.IfNot(HasXdotool, "no xdotool");
        // On a display of its own, like every test here that sends real input: windows of test
        // runs beside this one open on the shared display and take the pointer and the focus.
        using var display = PrivateDisplay.Start();
        Skip.If(display == null, "no Xvfb for a private display");
        string title = "pylo-taps-" + Guid.NewGuid().ToString("N")[..8];
        using var host = new WindowHost(title, 270, 480, multisample: false);
        if (!rawStream) host.UseWindowLibraryButtons();
        Skip.If(rawStream && !host.UsesRawButtons, "no XInput 2 raw events");
        // The focus guard would swallow the first click, which is what gives this window the focus.
        host.FocusGuard = false;
        string id = WindowId(host, title);
        Xdotool($"mousemove --window {id} 100 200");
        host.Run(10);

        int presses = 0, releases = 0, heldRun = 0, longestHeld = 0;
        host.FrameStarted += () =>
        {
            var s = host.InputState;
            if (s.PointerPressed) presses++;
            if (s.PointerReleased) releases++;
            heldRun = s.PointerHeld ? heldRun + 1 : 0;
            longestHeld = Math.Max(longestHeld, heldRun);
        };
        const int Clicks = 15;
        var script = string.Join("; ", Enumerable.Repeat(click + "; sleep 0.03", Clicks));
        // A held click can only be seen by a poll made while it is down: on a loaded machine the X
        // server or this process may stall past the 10 ms, delivering press and release together.
        // Such a stall is rare, while a host that polls once a frame misses several clicks of every
        // round, so one clean round of three proves the polls.
        for (int round = 0; round < (instant ? 1 : 3); round++)
        {
            presses = releases = heldRun = longestHeld = 0;
            using var sender = Process.Start(new ProcessStartInfo("sh", new[] { "-c", script }))!;
            for (int frames = 0; !sender.HasExited && frames < 60 * 30; frames++) host.Run(1);
            host.Run(10);
            if ((presses, releases) == (Clicks, Clicks)) break;
        }

        Assert.True((Clicks, Clicks) == (presses, releases),
            $"{presses} presses, {releases} releases of {Clicks}; pointer on the window: {Raylib_cs.Raylib.IsCursorOnScreen()}");
        // An instant click is a tap: released in its own frame, or the next when a frame began between.
        if (instant) Assert.True(longestHeld <= 1, $"a click stayed held {longestHeld} frames");
    }

    sealed class FocusLog : Component
    {
        public readonly List<bool> Calls = new();
        protected internal override void OnApplicationFocus(bool focus) => Calls.Add(focus);
    }

    [WindowFact]
    public void A_focus_loss_and_return_between_two_frames_is_still_reported()
    {
        Skip.IfNot(HasXdotool, "no xdotool");
        using var display = PrivateDisplay.Start();
        Skip.If(display == null, "no Xvfb for a private display");
        string title = "pylo-focus-" + Guid.NewGuid().ToString("N")[..8];
        using var host = new WindowHost(title, 270, 480, multisample: false);
        Skip.IfNot(host.UsesRawButtons, "no XInput 2");
        string id = WindowId(host, title);
        host.Run(5);
        Assert.True(host.WatchesWindowEvents, "the window is found by its process id");
        var log = new GameObject("log").AddComponent<FocusLog>();
        Xdotool($"windowfocus --sync {id}");
        host.Run(5);
        log.Calls.Clear();
        // Away and back in one go: the window library sees the focus only as it ends up.
        var root = Xdotool("search --maxdepth 0 --name .*").Split('\n')[0];
        Xdotool($"windowfocus {root} windowfocus {id}");
        host.Run(10);
        Assert.Equal(new[] { false, true }, log.Calls);
    }

    [WindowFact]
    public void A_key_held_with_auto_repeat_is_one_press_and_quick_taps_each_count()
    {
        Skip.IfNot(HasXdotool, "no xdotool");
        using var display = PrivateDisplay.Start();
        Skip.If(display == null, "no Xvfb for a private display");
        string title = "pylo-keys-" + Guid.NewGuid().ToString("N")[..8];
        using var host = new WindowHost(title, 270, 480, multisample: false);
        string id = WindowId(host, title);
        Xdotool($"windowfocus --sync {id}");
        host.Run(5);
        int spaces = 0, taps = 0;
        host.FrameStarted += () =>
        {
            if (host.InputState.KeysDown.Contains(Key.Space)) spaces++;
            if (host.InputState.KeysDown.Contains(Key.A)) taps++;
        };
        // Held past the auto-repeat delay, then five taps of A faster than frames.
        using var sender = Process.Start(new ProcessStartInfo("sh", new[] { "-c",
            $"xdotool keydown --window {id} space; sleep 0.8; xdotool keyup --window {id} space; xdotool key --delay 1 a a a a a" }))!;
        for (int frames = 0; !sender.HasExited && frames < 600; frames++) host.Run(1);
        host.Run(10);
        Assert.Equal((1, 5), (spaces, taps));
    }
}
