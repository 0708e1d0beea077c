using System.Numerics;
using Raylib_cs;

namespace Pylo.Platform.Rendering;

/// <summary>
/// Draws vertex colours without sampling a texture. Raylib's default shader multiplies every pixel
/// by its white texture: where the GL renders in software that fetch is half of a solid pixel's
/// cost, so backdrops, boxes and tints draw with this instead. Window host only, while drawing.
/// </summary>
internal static class FlatShader
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // The scene's shade laid over the vertex colour by window row; gl_FragCoord counts rows from the bottom.
    const string ShadedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform vec4 shadeBand; // top row, height (framebuffer pixels), power, strength
        uniform vec3 shadeColor;
        void main()
        {
            float t = clamp((shadeBand.x - gl_FragCoord.y) / shadeBand.y, 0.0, 1.0);
            float a = shadeBand.w * pow(1.0 - t, shadeBand.z);
            finalColor = vec4(mix(fragColor.rgb, shadeColor, a), fragColor.a);
        }
        """;

    /// <summary>
    /// Frames a window shows before draws switch to this shader. The software GL compiles a shader at
    /// its first draws, some milliseconds a state; until then the default shader, which the first
    /// frames compile anyway, draws the same picture, so a start's splash and first scene are not
    /// kept waiting.
    /// </summary>
    const int FirstFrames = 2;

    static Shader _shader, _shaded;
    static int _window = -1, _shadedWindow = -1, _presentedWindow = -1, _presented, _depth, _bandLoc, _colorLoc;
    static bool _shading;
    static ShadeBand? _band;

    /// <summary>The window has shown a frame.</summary>
    internal static void FramePresented()
    {
        if (_presentedWindow != Texture.Window) (_presentedWindow, _presented) = (Texture.Window, 0);
        if (_presented < FirstFrames) _presented++;
    }

    static bool Ready => _presentedWindow == Texture.Window && _presented >= FirstFrames;

    /// <summary>
    /// Draws after this use the flat shader (Raylib draws what is batched first) until the matching
    /// <see cref="End"/>; calls nest.
    /// </summary>
    internal static void Begin()
    {
        if (_depth++ > 0 || !Ready) return;
        // A shader belongs to the window it was made in.
        if (_window != Texture.Window)
        {
            // A GL without this shading language gets the default shader back: the same picture, at the old cost.
            _shader = Raylib.LoadShaderFromMemory(null, Fragment);
            _window = Texture.Window;
        }
        Raylib.BeginShaderMode(_shader);
    }

    internal static void End()
    {
        if (--_depth > 0 || !Ready) return;
        _shading = false;
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Between <see cref="Begin"/> and <see cref="End"/>: draws after this lay <paramref name="band"/>
    /// over their colours (null: plain vertex colours again). The first frames of a window, which draw
    /// with the default shader, show no shade on what is drawn this way.
    /// </summary>
    internal static void Shade(ShadeBand? band)
    {
        if (_depth == 0 || !Ready || (band == null && !_shading) || (_shading && band == _band)) return;
        Rlgl.DrawRenderBatchActive(); // what is batched was drawn under the uniforms it had
        if (band is not { } b)
        {
            Raylib.BeginShaderMode(_shader);
            _shading = false;
            return;
        }
        if (_shadedWindow != Texture.Window)
        {
            _shaded = Raylib.LoadShaderFromMemory(null, ShadedFragment);
            _bandLoc = Raylib.GetShaderLocation(_shaded, "shadeBand");
            _colorLoc = Raylib.GetShaderLocation(_shaded, "shadeColor");
            _shadedWindow = Texture.Window;
        }
        Raylib.BeginShaderMode(_shaded);
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        Raylib.SetShaderValue(_shaded, _bandLoc, new Vector4(Raylib.GetRenderHeight() - b.Top * sy, b.Height * sy, b.Power, b.Strength), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shaded, _colorLoc, b.Rgb, ShaderUniformDataType.Vec3);
        (_shading, _band) = (true, b);
    }
}
