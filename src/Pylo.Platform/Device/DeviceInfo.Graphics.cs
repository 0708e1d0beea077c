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
            // "4.60 NVIDIA" or "OpenGL ES GLSL ES 3.00": the first "d.dd" in the text.
            var (major, minor) = FirstVersion(Graphics(ref _shading, GlShadingLanguageVersion));
            return major * 10 + minor;
        }
    }

    /// <summary>
    /// Video memory in megabytes as the driver tells it (NVIDIA's memory query, or Mesa's renderer
    /// query on Linux); 0 where neither answers or before a window exists.
    /// </summary>
    public static int GraphicsMemorySize
    {
        get
        {
            if (_memoryMb is { } known) return known;
            if (!HasGlContext) return 0;
            _memoryMb = Safe(ReadVideoMemoryMb, 0); // asked once: the answer does not change
            return _memoryMb.Value;
        }
    }

    /// <summary>
    /// Whether the device can draw shadows: depth textures, core since desktop OpenGL 1.4 and
    /// OpenGL ES 3.0. False until a window exists.
    /// </summary>
    public static bool FlagShadow
    {
        get
        {
            var v = GraphicsDeviceVersion;
            if (v == Unknown) return false;
            bool es = v.StartsWith("OpenGL ES", StringComparison.Ordinal);
            var (major, minor) = FirstVersion(v);
            return es ? major >= 3 : major > 1 || (major == 1 && minor >= 4);
        }
    }

    static int? _memoryMb;

    static bool HasGlContext => EngineHost.HasCurrent && EngineHost.Current.HasWindow && !EngineHost.Current.IsDisposed;

    static (int Major, int Minor) FirstVersion(string s)
    {
        foreach (var word in s.Split(' '))
        {
            var parts = word.Split('.');
            if (parts.Length >= 2 && int.TryParse(parts[0], out int major) && parts[1].Length > 0 && char.IsAsciiDigit(parts[1][0]))
                return (major, parts[1][0] - '0');
        }
        return (0, 0);
    }

    const uint GlGpuMemoryInfoDedicatedVidmemNvx = 0x9047; // kilobytes
    const int GlxRendererVideoMemoryMesa = 0x8187;         // megabytes

    static unsafe int ReadVideoMemoryMb()
    {
        var getIntegerv = GladEntry("glad_glGetIntegerv");
        var getError = GladEntry("glad_glGetError");
        if (getIntegerv != 0 && getError != 0)
        {
            var error = (delegate* unmanaged<uint>)getError;
            for (int i = 0; i < 16 && error() != 0; i++) { } // earlier errors are not ours
            int kb = 0;
            ((delegate* unmanaged<uint, int*, void>)getIntegerv)(GlGpuMemoryInfoDedicatedVidmemNvx, &kb);
            // Drivers without the extension answer "invalid enum" and leave the value alone.
            if (error() == 0 && kb > 0) return kb / 1024;
        }
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out var gl)
            && NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
        {
            var name = "glXQueryCurrentRendererIntegerMESA\0"u8;
            nint query;
            fixed (byte* p = name) query = ((delegate* unmanaged<byte*, nint>)getProc)(p);
            uint mb = 0;
            if (query != 0 && ((delegate* unmanaged<int, uint*, int>)query)(GlxRendererVideoMemoryMesa, &mb) != 0 && mb > 0)
                return (int)mb;
        }
        return 0;
    }

    // Raylib loads GL itself and keeps the entry points in its loader's variables.
    static unsafe nint GladEntry(string name) =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib)
        && NativeLibrary.TryGetExport(raylib, name, out var slot) ? *(nint*)slot : 0;

    // Read on the main thread while the window's GL context is current; kept once read.
    static string Graphics(ref string? cache, uint name)
    {
        if (cache != null) return cache;
        if (!HasGlContext) return Unknown;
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
        var glad = GladEntry("glad_glGetString");
        if (glad != 0) return glad;
        // Otherwise the system library, which exports the GL 1.1 entry points.
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var gl) && NativeLibrary.TryGetExport(gl, "glGetString", out var fn)) return fn;
        return 0;
    }
}
