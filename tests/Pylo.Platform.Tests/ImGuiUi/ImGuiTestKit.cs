using System.Numerics;
using ImGuiNET;
using Pylo.Platform.ImGuiUi;

namespace Pylo.Platform.Tests.ImGuiUi;

/// <summary>Reads what an ImGui frame produced.</summary>
static class ImGuiTestKit
{
    /// <summary>Every vertex position of the last finished frame, in picture pixels.</summary>
    public static unsafe List<Vector2> Vertices(ImGuiSystem ui) => ui.WithContext(() =>
    {
        var result = new List<Vector2>();
        var data = ImGui.GetDrawData();
        if (data.NativePtr == null) return result;
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdLists[n];
            var v = (ImDrawVert*)list.VtxBuffer.Data;
            for (int i = 0; i < list.VtxBuffer.Size; i++) result.Add(v[i].pos);
        }
        return result;
    });

    /// <summary>A fixed window, so tests know where its widgets are.</summary>
    public static void Window(string title, Vector2 pos, Vector2 size, Action content)
    {
        ImGui.SetNextWindowPos(pos);
        ImGui.SetNextWindowSize(size);
        if (ImGui.Begin(title)) content();
        ImGui.End();
    }

    public static Vector2 LastItemCentre() => (ImGui.GetItemRectMin() + ImGui.GetItemRectMax()) / 2;
}
