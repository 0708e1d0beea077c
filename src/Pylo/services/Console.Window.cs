using ImGuiNET;
using Pylo.Platform.ImGuiUi;

namespace BaseFrame;

// The window: drawn with the immediate-mode system while shown, draggable by its title bar.
public partial class Console
{
    ImGuiSystem? _gui;

    void AttachWindow()
    {
        if (_gui != null) return;
        _gui = EngineHost.Current.GetSystem<ImGuiSystem>();
        _gui.TakesPresses = true; // the game has no notion of the console: a press on it is the console's alone
        _gui.Layout += Draw;
    }

    void DetachWindow()
    {
        if (_gui != null) _gui.Layout -= Draw;
        _gui = null;
    }

    /// <summary>Gap kept between the window and the picture's edges.</summary>
    const float FitMargin = 8f;

    void Draw()
    {
        if (!show) return;
        // Fitted to the picture every frame: on a small window (or after a resize) the console
        // shrinks and moves in, so its buttons stay on screen.
        var display = ImGui.GetIO().DisplaySize;
        var max = Vector2.Max(display - new Vector2(2 * FitMargin), Vector2.One);
        ImGui.SetNextWindowSizeConstraints(Vector2.Min(new Vector2(160, 120), max), max);
        ImGui.SetNextWindowPos(Vector2.Min(new Vector2(windowRect.X, windowRect.Y), new Vector2(FitMargin)), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(Vector2.Min(new Vector2(windowRect.Width, windowRect.Height), max), ImGuiCond.FirstUseEver);
        if (ImGui.Begin("Console##pylo", ref show))
        {
            ConsoleWindow(0);
            var pos = ImGui.GetWindowPos();
            var size = ImGui.GetWindowSize();
            var inside = Vector2.Clamp(pos, Vector2.Zero, Vector2.Max(display - size, Vector2.Zero));
            if (inside != pos) ImGui.SetWindowPos(inside);
            windowRect = new Rect(inside.X, inside.Y, size.X, size.Y);
        }
        ImGui.End();
    }

    /// <summary>The window's content: the message list, Clear and Collapse, Close.</summary>
    void ConsoleWindow(int windowId)
    {
        float footer = ImGui.GetFrameHeightWithSpacing() * 2 + 4;
        ImGui.BeginChild("logs", new Vector2(0, -footer), ImGuiChildFlags.Borders);
        foreach (var log in VisibleLogs())
        {
            var c = LogTypeColors[log.type];
            ImGui.TextColored(new Vector4(c.R, c.G, c.B, c.A), log.message);
        }
        scrollPosition = new Vector2(ImGui.GetScrollX(), ImGui.GetScrollY());
        ImGui.EndChild();

        if (ImGui.Button(clearLabel.text)) logs.Clear();
        if (ImGui.IsItemHovered()) ImGui.SetTooltip(clearLabel.tooltip);
        ImGui.SameLine();
        ImGui.Checkbox(collapseLabel.text, ref collapse);
        if (ImGui.IsItemHovered()) ImGui.SetTooltip(collapseLabel.tooltip);
        if (ImGui.Button(closeLabel.text)) show = false;
        if (ImGui.IsItemHovered()) ImGui.SetTooltip(closeLabel.tooltip);
    }
}
