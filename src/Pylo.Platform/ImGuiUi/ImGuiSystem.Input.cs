using ImGuiNET;
using Pylo.Platform.Input;

namespace Pylo.Platform.ImGuiUi;

public sealed partial class ImGuiSystem
{
    /// <summary>The keys Dear ImGui's widgets use: navigation, editing, and the letters of the Ctrl shortcuts.</summary>
    static readonly (Key Key, ImGuiKey ImGuiKey)[] KeyMap =
    {
        (Key.Tab, ImGuiKey.Tab), (Key.Left, ImGuiKey.LeftArrow), (Key.Right, ImGuiKey.RightArrow),
        (Key.Up, ImGuiKey.UpArrow), (Key.Down, ImGuiKey.DownArrow), (Key.PageUp, ImGuiKey.PageUp),
        (Key.PageDown, ImGuiKey.PageDown), (Key.Home, ImGuiKey.Home), (Key.End, ImGuiKey.End),
        (Key.Insert, ImGuiKey.Insert), (Key.Delete, ImGuiKey.Delete), (Key.Backspace, ImGuiKey.Backspace),
        (Key.Space, ImGuiKey.Space), (Key.Enter, ImGuiKey.Enter), (Key.KeypadEnter, ImGuiKey.KeypadEnter),
        (Key.Escape, ImGuiKey.Escape), (Key.A, ImGuiKey.A), (Key.C, ImGuiKey.C), (Key.V, ImGuiKey.V),
        (Key.X, ImGuiKey.X), (Key.Y, ImGuiKey.Y), (Key.Z, ImGuiKey.Z),
        (Key.LeftControl, ImGuiKey.LeftCtrl), (Key.RightControl, ImGuiKey.RightCtrl),
        (Key.LeftShift, ImGuiKey.LeftShift), (Key.RightShift, ImGuiKey.RightShift),
        (Key.LeftAlt, ImGuiKey.LeftAlt), (Key.RightAlt, ImGuiKey.RightAlt),
        (Key.LeftSuper, ImGuiKey.LeftSuper), (Key.RightSuper, ImGuiKey.RightSuper),
    };

    static readonly (Key Left, Key Right, ImGuiKey Modifier)[] Modifiers =
    {
        (Key.LeftControl, Key.RightControl, ImGuiKey.ModCtrl),
        (Key.LeftShift, Key.RightShift, ImGuiKey.ModShift),
        (Key.LeftAlt, Key.RightAlt, ImGuiKey.ModAlt),
        (Key.LeftSuper, Key.RightSuper, ImGuiKey.ModSuper),
    };

    bool? _focused;

    /// <summary>
    /// Hands the frame's input to Dear ImGui as events. Only changes of state become events
    /// (Dear ImGui drops repeats), and a press released within the same frame is sent as both,
    /// which Dear ImGui spreads over two frames so the widget still sees the click or key.
    /// </summary>
    void FeedInput(ImGuiIOPtr io)
    {
        var s = Host.InputState;
        if (_focused != Host.IsFocused) { _focused = Host.IsFocused; io.AddFocusEvent(Host.IsFocused); }

        io.AddMousePosEvent(s.PointerPosition.X, s.PointerPosition.Y);
        // The raw state: a press this system took from the game is still its own to follow.
        if (s.RawPointerPressed) io.AddMouseButtonEvent(0, true);
        io.AddMouseButtonEvent(0, s.RawPointerHeld);
        if (s.Wheel != 0) io.AddMouseWheelEvent(0, s.Wheel);

        foreach (var (left, right, modifier) in Modifiers)
            io.AddKeyEvent(modifier, s.KeysHeld.Contains(left) || s.KeysHeld.Contains(right));
        foreach (var (key, imguiKey) in KeyMap)
        {
            if (s.KeysDown.Contains(key)) io.AddKeyEvent(imguiKey, true);
            io.AddKeyEvent(imguiKey, s.KeysHeld.Contains(key));
        }

        foreach (var c in s.TextTyped)
            if (c >= ' ' && c != '\u007f') io.AddInputCharacterUTF16(c); // control characters arrive as keys
    }
}
