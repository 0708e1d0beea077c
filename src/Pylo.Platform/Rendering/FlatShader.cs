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

    /// <summary>
    /// Frames a window shows before draws switch to this shader. The software GL compiles a shader at
    /// its first draws, some milliseconds a state; until then the default shader, which the first
    /// frames compile anyway, draws the same picture, so a start's splash and first scene are not
    /// kept waiting.
    /// </summary>
    const int FirstFrames = 2;

    static Shader _shader;
    static int _window = -1, _presentedWindow = -1, _presented, _depth;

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
        if (--_depth == 0 && Ready) Raylib.EndShaderMode();
    }
}
