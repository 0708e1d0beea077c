using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pylo.Platform.Rendering;

/// <summary>
/// Clears the window's buffers with the stencil too. Raylib clears colour and depth only, and on
/// the window's depth-and-stencil buffer clearing depth alone must keep the stencil bits: the
/// software GL does that pixel by pixel (a profile put a third of a bare window's CPU in it) where
/// clearing all of it is one fill. Nothing here draws with the stencil, so clearing it loses nothing.
/// Window host only, while drawing.
/// </summary>
internal static unsafe class ScreenClear
{
    const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    static delegate* unmanaged<uint, void> _clear;
    static bool _looked;

    /// <summary>Fills colour with <paramref name="color"/> and clears depth (and stencil), as <see cref="Raylib.ClearBackground"/> does.</summary>
    internal static void Color(Raylib_cs.Color color)
    {
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Buffers(ColorBit | DepthBit);
    }

    /// <summary>Clears depth (and stencil) only, the colour kept.</summary>
    internal static void Depth() => Buffers(DepthBit);

    static void Buffers(uint bits)
    {
        var clear = Function();
        if (clear != null) clear(bits | StencilBit);
        else if ((bits & ColorBit) != 0) Rlgl.ClearScreenBuffers();
        else
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
    }

    /// <summary>The GL's own glClear (the system's GL library exports it), or null where it cannot be found.</summary>
    static delegate* unmanaged<uint, void> Function()
    {
        if (_looked) return _clear;
        _looked = true;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, "glClear", out var f))
            _clear = (delegate* unmanaged<uint, void>)f;
        return _clear;
    }
}
