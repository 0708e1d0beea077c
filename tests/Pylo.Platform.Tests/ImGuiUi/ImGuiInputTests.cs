/*
 * Drives ImGui widgets with scripted keyboard, text, pointer and wheel input and checks what the
 * widgets made of it. Each test subscribes a layout to the ImGuiSystem of a headless host, and the
 * layout writes widget positions and state into captured locals. The host must therefore step
 * before a test can aim at a widget. Input is then scheduled for host.NextFrame or later, and
 * further steps play it and let ImGui react before the asserts.
 */
using System.Numerics;
using System.Text;
using ImGuiNET;
using Pylo.Platform.Hosting;
using Pylo.Platform.ImGuiUi;
using Pylo.Platform.Input;
using static Pylo.Platform.Tests.ImGuiUi.ImGuiTestKit;

namespace Pylo.Platform.Tests.ImGuiUi;

public class ImGuiInputTests
{
    static readonly Vector2 WindowPos = new(40, 60), WindowSize = new(300, 200);

    [Fact]
    public void Typed_text_and_editing_keys_reach_a_focused_text_field()
    {
        using var host = new HeadlessHost();
        var ui = host.GetSystem<ImGuiSystem>();
        var buffer = new byte[64];
        // Stays zero until the layout has run; the first two steps fill it in before the click
        // uses it.
        Vector2 field = default;
        ui.Layout += () => Window("Console", WindowPos, WindowSize, () =>
        {
            ImGui.InputText("filter", buffer, (uint)buffer.Length);
            field = LastItemCentre();
        });
        host.Step(2);
        host.Script.Click(host.NextFrame, field);
        host.Step(3);
        // The buffer goes from "abcd" to "abc" with Backspace, then to "bc" with Home and Delete.
        host.Script.Text(host.NextFrame, "abcd");
        host.Step(2);
        host.Script.Key(host.NextFrame, Key.Backspace);
        host.Step(3);
        // Home then Delete removes the first character.
        host.Script.Key(host.NextFrame, Key.Home);
        host.Step(3);
        host.Script.Key(host.NextFrame, Key.Delete);
        host.Step(3);

        Assert.Equal("bc", Text(buffer));
        Assert.True(ui.WantCaptureKeyboard);

        // A click elsewhere takes the focus away again.
        host.Script.Click(host.NextFrame, new Vector2(500, 900));
        // The point (500, 900) lies far outside the window, which ends at (340, 260).
        host.Step(3);
        Assert.False(ui.WantCaptureKeyboard);
    }

    [Fact]
    public void Ctrl_shortcuts_select_copy_and_paste_between_fields()
    {
        using var host = new HeadlessHost();
        var ui = host.GetSystem<ImGuiSystem>();
        byte[] source = new byte[32], target = new byte[32];
        Vector2 sourceAt = default, targetAt = default;
        ui.Layout += () => Window("Console", WindowPos, WindowSize, () =>
        {
            ImGui.InputText("source", source, (uint)source.Length);
            sourceAt = LastItemCentre();
            ImGui.InputText("target", target, (uint)target.Length);
            targetAt = LastItemCentre();
        });
        // Holds Ctrl from frame f, taps the key at f + 1 and lets go at f + 3, so the modifier is
        // already down when the key arrives. The five steps run f to f + 4, so a chord is over
        // before the next one is scheduled.
        void Chord(Key key)
        {
            int f = host.NextFrame;
            host.Script.At(f, s => s.PressKey(Key.LeftControl)).Key(f + 1, key).At(f + 3, s => s.ReleaseKey(Key.LeftControl));
            host.Step(5);
        }
        host.Step(2);
        host.Script.Click(host.NextFrame, sourceAt);
        host.Step(3);
        host.Script.Text(host.NextFrame, "hello");
        host.Step(2);
        // Select all must come before copy, because the copy takes the selection.
        Chord(Key.A);
        Chord(Key.C);
        host.Script.Click(host.NextFrame, targetAt);
        host.Step(3);
        Chord(Key.V);
        // The second paste lands at the caret the first one left, giving "hello" twice; a paste
        // that replaced the text would give it once.
        Chord(Key.V);

        Assert.Equal("hellohello", Text(target));
        Assert.Equal("hello", Text(source));
    }

    /// <summary>
    /// Reads up to the first zero byte, where ImGui ends the text. The buffer must hold one:
    /// without it IndexOf gives -1 and GetString throws.
    /// </summary>
    static string Text(byte[] buffer) => Encoding.UTF8.GetString(buffer, 0, Array.IndexOf(buffer, (byte)0));

    [Theory]
    [InlineData(60f, 8f, true)]     // grabbed by the title bar: follows the pointer
    [InlineData(60f, 120f, false)]  // grabbed by the content: stays (dragging there is for the widgets)
    public void A_window_is_dragged_by_its_title_bar_only(float grabX, float grabY, bool moves)
    {
        using var host = new HeadlessHost();
        var ui = host.GetSystem<ImGuiSystem>();
        Vector2 pos = default;
        ui.Layout += () =>
        {
            // Placed on first use only, unlike the shared Window helper, which sets the position
            // every frame and would undo a drag.
            ImGui.SetNextWindowPos(WindowPos, ImGuiCond.FirstUseEver);
            ImGui.SetNextWindowSize(WindowSize, ImGuiCond.FirstUseEver);
            ImGui.Begin("Console");
            ImGui.Text("log line");
            pos = ImGui.GetWindowPos();
            ImGui.End();
        };
        host.Step(2);
        // The grabs land at (100, 68), in the title bar, and at (100, 180), in the content.
        var grab = WindowPos + new Vector2(grabX, grabY);
        var delta = new Vector2(60, 80);
        int f = host.NextFrame;
        host.Script.At(f, s => s.PointerDown(grab));
        for (int k = 1; k <= 5; k++)
        {
            // Moves in five equal parts of (12, 16), one per frame. The local is declared inside
            // the loop so that each scheduled lambda keeps its own point.
            var at = grab + delta * k / 5;
            host.Script.At(f + k, s => s.PointerPosition = at);
        }
        // The release comes one frame after the last move, at the same place; nine steps run f to
        // f + 8, past it.
        host.Script.At(f + 6, s => s.PointerUp(grab + delta));
        host.Step(9);

        // A title bar drag ends at (100, 140); a content drag leaves the window at (40, 60).
        Assert.Equal(moves ? WindowPos + delta : WindowPos, pos);
    }

    [Fact]
    public void The_wheel_scrolls_a_region_under_the_pointer()
    {
        using var host = new HeadlessHost();
        var ui = host.GetSystem<ImGuiSystem>();
        float scroll = 0;
        ui.Layout += () => Window("Console", WindowPos, WindowSize, () =>
        {
            ImGui.BeginChild("log", new Vector2(0, 120));
            // A hundred lines are far taller than the 120 pixel region, so there is something to
            // scroll.
            for (int i = 0; i < 100; i++) ImGui.Text($"line {i}");
            scroll = ImGui.GetScrollY();
            ImGui.EndChild();
        });
        host.Step(2);
        // The pointer goes to (140, 140), over the child region, in the same frame as the wheel. A
        // negative wheel value scrolls down, which raises GetScrollY.
        host.Script.At(host.NextFrame, s => { s.PointerPosition = WindowPos + new Vector2(100, 80); s.Wheel = -3; });
        host.Step(3);
        Assert.True(scroll > 0, $"scrolled to {scroll}");
    }
}
