using System.Runtime.InteropServices;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Device;

public static partial class DeviceInfo
{
    const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02, GlShadingLanguageVersion = 0x8B8C;

    static string? _renderer, _vendor, _version, _shading;

    /// <summary>The graphics device ("llvmpipe (LLVM 15.0.6, 256 bits)"); "unknown" until a window exists.</summary>
    public static string GraphicsDeviceName => Graphics(ref _renderer, GlRenderer);

    /// <summary>The graphics driver's vendor ("Mesa", "NVIDIA Corporation"); "unknown" until a window exists.</summary>
    public static string GraphicsDeviceVendor => Graphics(ref _vendor, GlVendor);

    /// <summary>The graphics API version ("4.5 (Core Profile) Mesa 22.3.6"); "unknown" until a window exists.</summary>
    public static string GraphicsDeviceVersion => Graphics(ref _version, GlVersion);

    /// <summary>
    /// The shading language level as major × 10 + minor (GLSL 3.30 → 33, 4.60 → 46); 0 until a
    /// window exists.
    /// </summary>
    public static int ShaderLevel
    {
        get
        {
            var s = Graphics(ref _shading, GlShadingLanguageVersion);
            // "4.60 NVIDIA" or "OpenGL ES GLSL ES 3.00": the first "d.dd" in the text.
            foreach (var word in s.Split(' '))
            {
                var parts = word.Split('.');
                if (parts.Length >= 2 && int.TryParse(parts[0], out int major) && parts[1].Length > 0 && char.IsAsciiDigit(parts[1][0]))
                    return major * 10 + (parts[1][0] - '0');
            }
            return 0;
        }
    }

    // Read on the main thread while the window's GL context is current; kept once read.
    static string Graphics(ref string? cache, uint name)
    {
        if (cache != null) return cache;
        if (!EngineHost.HasCurrent || !EngineHost.Current.HasWindow || EngineHost.Current.IsDisposed) return Unknown;
        var s = SafeText(() => GlString(name), Unknown);
        if (s != Unknown) cache = s;
        return s;
    }

    static nint _glGetString;

    static unsafe string? GlString(uint name)
    {
        if (_glGetString == 0) _glGetString = ResolveGlGetString();
        if (_glGetString == 0) return null;
        var p = ((delegate* unmanaged<uint, byte*>)_glGetString)(name);
        return p == null ? null : Marshal.PtrToStringUTF8((nint)p);
    }

    static unsafe nint ResolveGlGetString()
    {
        // Raylib loads GL itself and keeps the entry points in its loader's variables.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glGetString", out var slot) && *(nint*)slot != 0)
            return *(nint*)slot;
        // Otherwise the system library, which exports the GL 1.1 entry points.
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var gl) && NativeLibrary.TryGetExport(gl, "glGetString", out var fn)) return fn;
        return 0;
    }
}
