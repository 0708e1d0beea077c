using System.Numerics;

namespace Pylo.Platform.Ui;

internal static partial class UiRenderer
{
    /// <summary>
    /// Plain graphics drawn with the flat shader (<see cref="Rendering.FlatShader"/>), which samples no
    /// texture. Switching shaders ends a batch, so it is used for graphics large enough to pay for that.
    /// </summary>
    static class Flat
    {
        // Window pixels from which a graphic pays for the two batch breaks around it: under llvmpipe a
        // break costs about what the texture fetch over 9,000 pixels does.
        const float MinArea = 20000;

        public static bool Pays(UiMesh mesh, Matrix3x2 m, float scale)
        {
            var b = mesh.Bounds();
            return b.Width * b.Height * MathF.Abs(m.GetDeterminant()) * scale * scale >= MinArea;
        }

        /// <summary>Starts or ends drawing with the flat shader; <paramref name="on"/> tells which the caller is in.</summary>
        public static void Switch(ref bool on, bool to)
        {
            if (on == to) return;
            on = to;
            if (to) Rendering.FlatShader.Begin(); else Rendering.FlatShader.End();
        }
    }
}
