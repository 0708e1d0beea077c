/*
 * Drives the developer console inside a test game: which log messages it keeps, how it collapses
 * them, the BackQuote toggle, the input it holds back and the size of its window. Each test adds
 * the console to a new GameObject, and those that need input script it for a coming frame through
 * Host.Script, then step the host so that frame runs before they assert. Probe plays the part of
 * the game's own code and counts the Escapes and presses that still reach it.
 */
using Pylo.Platform.Input;
using DevConsole = BaseFrame.Console;

namespace Pylo.Tests.Services;

[Collection("Game")]
public class ConsoleTests : GameTest
{
    [Fact]
    public void Keeps_the_latest_messages_even_with_log_output_off()
    {
        var c = new GameObject("Console").AddComponent<DevConsole>();
        Log.Enabled = false;
        // With the warning below, 202 messages go in and 200 are kept: m0 and m1 drop out, so the
        // oldest left is m2.
        for (int i = 0; i < 201; i++) Log.Info("m" + i);
        Log.Warning("w");
        Assert.Equal(200, c.Logs.Count);
        Assert.Equal("m2", c.Logs[0].message);
        Assert.Equal(DevConsole.LogType.Warning, c.Logs[^1].type);
        // A disabled console stops collecting but keeps what it has, so the warning stays last.
        c.Enabled = false;
        Log.Info("ignored");
        Assert.Equal("w", c.Logs[^1].message);
    }

    [Fact]
    public void Collapse_merges_only_neighbours_and_the_key_toggles()
    {
        var c = new GameObject("Console").AddComponent<DevConsole>();
        foreach (var m in new[] { "A", "A", "B", "A" }) c.HandleLog(m, "", DevConsole.LogType.Log);
        c.IsCollapsed = true;
        Assert.Equal(new[] { "A", "B", "A" }, c.VisibleLogs().Select(l => l.message));
        Host.Script.Key(Host.NextFrame, Key.BackQuote);
        Host.Step();
        Assert.True(c.IsShown);
        // Scripted for the second frame from here, hence the two steps that follow.
        Host.Script.Key(Host.NextFrame + 1, Key.BackQuote);
        Host.Step(2);
        Assert.False(c.IsShown);
    }
}

/// <summary>What the open console takes (Escape, a press on its window) the game does not also get; it fits small windows.</summary>
[Collection("Game")]
public class ConsoleInputTests : GameTest
{
    sealed class Probe : Component
    {
        public int Escapes, Presses;
        protected override void Update()
        {
            if (Platform.Input.Input.GetKeyDown(Key.Escape)) Escapes++;
            if (Platform.Input.Input.PointerPressed) Presses++;
        }
    }

    [Fact]
    public void Escape_and_presses_on_the_open_console_do_not_reach_the_game()
    {
        // The probe exists before the console, so the console has to hold input back even from
        // components older than itself.
        var probe = new GameObject("probe").AddComponent<Probe>();
        var c = new GameObject("Console").AddComponent<DevConsole>();
        Host.Script.Key(Host.NextFrame, Key.BackQuote);
        Host.Step(3);
        Assert.True(c.IsShown);
        // The centre of the window as it stands once shown, so the click surely lands on it.
        var inside = new Vector2(c.WindowRect.X + c.WindowRect.Width / 2, c.WindowRect.Y + c.WindowRect.Height / 2);
        Host.Script.Click(Host.NextFrame, inside);
        Host.Step(3);
        Assert.Equal(0, probe.Presses);

        Host.Script.Key(Host.NextFrame, Key.Escape);
        Host.Step(3);
        Assert.False(c.IsShown, "Escape closes the console");
        Assert.Equal(0, probe.Escapes);

        // Closed, it takes nothing.
        Host.Script.Key(Host.NextFrame, Key.Escape).Click(Host.NextFrame, inside);
        Host.Step(3);
        // One of each, not two: the Escape and press taken while the console was open must not
        // arrive late.
        Assert.Equal((1, 1), (probe.Escapes, probe.Presses));
    }

    [Theory]
    [InlineData(270, 480)]
    [InlineData(180, 320)]
    public void The_console_fits_a_window_made_small_after_it_opened(int width, int height)
    {
        var c = new GameObject("Console").AddComponent<DevConsole>();
        Host.Script.Key(Host.NextFrame, Key.BackQuote);
        Host.Step(3);
        // Wider than 400 at first, so both sizes in the theory force the window to shrink and not
        // only to move.
        Assert.True(c.WindowRect.Width > 400);
        Host.Resize(width, height);
        Host.Step(3);
        var r = c.WindowRect;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} in {width}×{height}");
    }
}
