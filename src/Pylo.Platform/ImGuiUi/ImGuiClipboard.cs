using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ImGuiNET;
using Raylib_cs;

namespace Pylo.Platform.ImGuiUi;

/// <summary>
/// Routes Dear ImGui's copy and paste to the window's system clipboard. Without a window Dear
/// ImGui keeps its own in-process clipboard, which serves tests.
/// </summary>
internal static unsafe class ImGuiClipboard
{
    /// <summary>Installs the callbacks on the current context.</summary>
    internal static void UseWindowClipboard()
    {
        var platform = ImGui.GetPlatformIO();
        platform.Platform_GetClipboardTextFn = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, sbyte*>)&Get;
        platform.Platform_SetClipboardTextFn = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, sbyte*, void>)&Set;
    }

    // The returned text belongs to the window library and stays valid until its next clipboard call;
    // Dear ImGui copies it at once.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static sbyte* Get(IntPtr context) => Raylib.GetClipboardText();

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Set(IntPtr context, sbyte* text) { if (text != null) Raylib.SetClipboardText(text); }
}
