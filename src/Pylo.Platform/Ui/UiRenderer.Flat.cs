using System.Numerics;
using Raylib_cs;

namespace Pylo.Platform.Ui;

internal static partial class UiRenderer
{
    /// <summary>
    /// The vertex colours alone, without sampling a texture. Raylib's default shader multiplies every
    /// pixel by a texture: where the GL renders in software that fetch is about half of a solid pixel's
    /// cost. Switching shaders ends a batch, so it is used for graphics large enough to pay for that.
    /// </summary>
    static class Flat
    {
        const string Fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            out vec4 finalColor;
            void main() { finalColor = fragColor; }
            """;

        // Window pixels from which a graphic pays for the two batch breaks around it: under llvmpipe a
        // break costs about what the texture fetch over 9,000 pixels does.
        const float MinArea = 20000;

        static Shader _shader;
        static int _window = -1;

        public static bool On { get; private set; }

        public static bool Pays(UiMesh mesh, Matrix3x2 m, float scale)
        {
            var b = mesh.Bounds();
            return b.Width * b.Height * MathF.Abs(m.GetDeterminant()) * scale * scale >= MinArea;
        }

        public static void Switch(bool on)
        {
            On = on;
            if (!on) { Raylib.EndShaderMode(); return; }
            // A shader belongs to the window it was made in; a GL without this shading language gets
            // the default shader back: the same picture, at the old cost.
            if (_window != Rendering.Texture.Window)
            {
                _shader = Raylib.LoadShaderFromMemory(null, Fragment);
                _window = Rendering.Texture.Window;
            }
            Raylib.BeginShaderMode(_shader);
        }
    }
}
