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
        _gui.Layout += Draw;
    }

    void DetachWindow()
    {
        if (_gui != null) _gui.Layout -= Draw;
        _gui = null;
    }

    void Draw()
    {
        if (!show) return;
        ImGui.SetNextWindowPos(new Vector2(windowRect.X, windowRect.Y), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(windowRect.Width, windowRect.Height), ImGuiCond.FirstUseEver);
        if (ImGui.Begin("Console##pylo", ref show)) ConsoleWindow(0);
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
