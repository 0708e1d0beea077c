/*
 * Checks how ImGuiSystem fits its frames into a host's step: drawing, pointer capture, visibility,
 * time and recovery from a failing layout. A test subscribes to Layout, steps the host so the
 * window exists, scripts input for coming frames and steps again. Results are read from captured
 * counters, the capture flags and the finished draw data. Anything that asks ImGui directly goes
 * through WithContext or the Vertices helper built on it, since every host has its own context.
 */
using System.Numerics;
using ImGuiNET;
using Pylo.Platform.Hosting;
using Pylo.Platform.ImGuiUi;
using Pylo.Platform.Input;
using Pylo.Platform.Objects;
using static Pylo.Platform.Tests.ImGuiUi.ImGuiTestKit;

namespace Pylo.Platform.Tests.ImGuiUi;

public class ImGuiSystemTests
{
    static readonly Vector2 WindowPos = new(100, 200), WindowSize = new(240, 160);

    [Fact]
    public void Each_host_draws_its_own_window_inside_the_window_rectangle()
    {
        // Anti-aliased edges reach 1 pixel beyond the rectangle.
        // Two hosts stepped in turn: each must keep its own context current while it works.
        using var a = new HeadlessHost();
        using var b = new HeadlessHost(width: 300, height: 400);
        var uiA = a.GetSystem<ImGuiSystem>();
        var uiB = b.GetSystem<ImGuiSystem>();
        uiA.Layout += () => Window("A", WindowPos, WindowSize, () => ImGui.Text("first host"));
        uiB.Layout += () => Window("B", new Vector2(10, 10), new Vector2(120, 80), () => ImGui.Text("second"));
        // Alternating the steps makes a context left current by one host show up in the other's
        // output; running one host to its end first would hide it.
        for (int i = 0; i < 3; i++) { a.Step(); b.Step(); }

        var va = Vertices(uiA);
        Assert.NotEmpty(va);
        Assert.All(va, p => Assert.True(p.X >= WindowPos.X - 1.5f && p.X <= WindowPos.X + WindowSize.X + 1.5f
                                        && p.Y >= WindowPos.Y - 1.5f && p.Y <= WindowPos.Y + WindowSize.Y + 1.5f, $"vertex {p} outside window A"));
        var vb = Vertices(uiB);
        Assert.NotEmpty(vb);
        // Window B ends at (130, 90), and the extra 1.5 leaves room for the soft edges.
        Assert.All(vb, p => Assert.True(p.X <= 131.5f && p.Y <= 91.5f, $"vertex {p} outside window B"));
        // B's display size must be its own 300 by 400, read with B's context made current.
        Assert.Equal(new Vector2(300, 400), uiB.WithContext(() => ImGui.GetIO().DisplaySize));
    }

    /// <summary>
    /// Records what game code sees of WantCaptureMouse in its own Update, in the very frame of a
    /// press. That is when a game decides whether a click is meant for it, so a value right only
    /// one frame later would fail.
    /// </summary>
    sealed class ClickWatcher : Component
    {
        public ImGuiSystem Ui = null!;
        public readonly List<bool> CapturedOnPress = new();
        protected internal override void Update()
        {
            if (Input.Input.PointerPressed) CapturedOnPress.Add(Ui.WantCaptureMouse);
        }
    }

    [Fact]
    public void A_click_on_a_button_reaches_it_while_game_time_stands_still_and_the_game_sees_it_captured()
    {
        using var host = new HeadlessHost();
        // With game time stopped, the interface has to run on unscaled time to stay usable.
        host.Clock.TimeScale = 0;
        var ui = host.GetSystem<ImGuiSystem>();
        int clicks = 0;
        Vector2 button = default;
        ui.Layout += () => Window("Console", WindowPos, WindowSize, () =>
        {
            if (ImGui.Button("Clear")) clicks++;
            button = LastItemCentre();
        });
        var watcher = new GameObject("watcher").AddComponent<ClickWatcher>();
        watcher.Ui = ui;
        host.Step(2);
        // Makes sure the layout ran and gave a real button position before the click relies on it.
        Assert.InRange(button.X, WindowPos.X, WindowPos.X + WindowSize.X);

        // The pointer jumps onto the button in the frame it presses: no earlier hover frame.
        host.Script.Click(host.NextFrame, button);
        host.Step(4);
        // Somewhere outside every window.
        host.Script.Click(host.NextFrame, new Vector2(20, 700));
        host.Step(4);

        Assert.Equal(1, clicks);
        // One entry per press: captured over the button, not captured over empty space.
        Assert.Equal(new[] { true, false }, watcher.CapturedOnPress);
        // Compared to five decimals, the interface's delta is the full frame length and not the
        // scaled zero.
        Assert.Equal(host.FrameDelta, ui.WithContext(() => ImGui.GetIO().DeltaTime), 5);
    }

    /// <summary>
    /// The window spans x 100 to 340 and y 200 to 360. The corner case is 10 pixels inside both
    /// edges, while x = 92 and y = 368 are 8 pixels outside.
    /// </summary>
    [Theory]
    [InlineData(150f, 250f, true)]   // inside the window
    [InlineData(330f, 350f, true)]   // its bottom-right corner
    [InlineData(92f, 250f, false)]   // left of it, beyond the few pixels of edge grip
    [InlineData(200f, 368f, false)]  // below it
    [InlineData(20f, 700f, false)]   // far away
    public void WantCaptureMouse_follows_the_pointer_over_the_window(float x, float y, bool expected)
    {
        using var host = new HeadlessHost();
        var ui = host.GetSystem<ImGuiSystem>();
        ui.Layout += () => Window("Console", WindowPos, WindowSize, () => ImGui.Text("line"));
        // The window must exist from an earlier frame before the pointer is placed over or beside
        // it.
        host.Step();
        host.Script.At(host.NextFrame, s => s.PointerPosition = new Vector2(x, y));
        host.Step();
        Assert.Equal(expected, ui.WantCaptureMouse);
    }

    [Fact]
    public void A_hidden_interface_lays_out_nothing_draws_nothing_and_captures_nothing()
    {
        using var host = new HeadlessHost();
        var ui = host.GetSystem<ImGuiSystem>();
        int layouts = 0, clicks = 0;
        Vector2 button = default;
        ui.Layout += () =>
        {
            layouts++;
            Window("Console", WindowPos, WindowSize, () => { if (ImGui.Button("Close")) clicks++; button = LastItemCentre(); });
        };
        host.Step(2);
        host.Script.At(host.NextFrame, s => s.PointerPosition = button);
        host.Step();
        // Proves capture was on before hiding, so the false value below is a real change and not
        // the starting state.
        Assert.True(ui.WantCaptureMouse);

        ui.Visible = false;
        int before = layouts;
        // Clicks where the button was, to show that a hidden window keeps no live area behind.
        host.Script.Click(host.NextFrame, button);
        host.Step(4);
        Assert.Equal(before, layouts);
        Assert.False(ui.HasDrawData);
        Assert.False(ui.WantCaptureMouse);
        Assert.Equal(0, clicks);

        ui.Visible = true;
        host.Step(2);
        host.Script.Click(host.NextFrame, button);
        host.Step(4);
        Assert.True(ui.HasDrawData);
        // Exactly one click also shows that the press made while hidden was not stored and
        // replayed.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hiding_from_game_code_mid_frame_closes_the_frame_without_a_layout()
    {
        using var host = new HeadlessHost();
        var ui = host.GetSystem<ImGuiSystem>();
        int layouts = 0;
        ui.Layout += () => { layouts++; Window("Console", WindowPos, WindowSize, () => ImGui.Text("x")); };
        host.Step();
        host.Scheduler.After(0, false, () => ui.Visible = false); // runs after the early phase began the frame
        host.Step();
        // Still the count from the first step: the begun frame was closed without calling Layout.
        Assert.Equal(1, layouts);
        Assert.False(ui.HasDrawData);
        // Showing the interface again checks that the cut-off frame left ImGui able to start a new
        // one.
        ui.Visible = true;
        host.Step();
        Assert.Equal(2, layouts);
        Assert.NotEmpty(Vertices(ui));
    }

    [Fact]
    public void A_layout_that_throws_inside_a_window_is_reported_and_the_next_frames_still_work()
    {
        using var host = new HeadlessHost();
        var ui = host.GetSystem<ImGuiSystem>();
        bool fail = true;
        ui.Layout += () =>
        {
            ImGui.SetNextWindowPos(WindowPos);
            ImGui.Begin("Console");
            ImGui.BeginChild("log");
            ImGui.PushID(7);
            // Thrown with the window, the child region and the pushed ID all still open, so the
            // system itself has to unwind three levels before another frame can begin.
            if (fail) throw new InvalidOperationException("layout bug");
            ImGui.PopID();
            ImGui.EndChild();
            ImGui.End();
        };
        // The exception must come out of Step to the caller with its type and message unchanged,
        // not be swallowed.
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("layout bug", e.Message);

        fail = false;
        // With the failure switched off, the same layout must produce vertices again in the same
        // host.
        host.Step(2);
        Assert.NotEmpty(Vertices(ui));
    }
}
