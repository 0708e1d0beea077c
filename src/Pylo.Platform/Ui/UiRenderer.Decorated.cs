using System.Numerics;
using Raylib_cs;

namespace Pylo.Platform.Ui;

internal static partial class UiRenderer
{
    /// <summary>
    /// Draws a decorated glyph's picture (see <see cref="GlyphAtlas.Paint"/>): the character in the
    /// vertex colour over its decoration in the outline and shadow colours, mixed as blending the
    /// layers one by one would, in one pass.
    /// </summary>
    static class Decorated
    {
        const string Fragment = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec3 outlineColor;
            uniform vec3 shadowColor;
            out vec4 finalColor;
            void main()
            {
                vec4 t = texture(texture0, fragTexCoord);
                float fill = t.r * fragColor.a, under = t.g * fragColor.a * (1.0 - fill);
                float alpha = fill + under;
                vec3 rgb = fragColor.rgb * fill + mix(outlineColor, shadowColor, t.b) * under;
                finalColor = vec4(alpha > 0.0 ? rgb / alpha : fragColor.rgb, alpha);
            }
            """;

        static Shader _shader;
        static int _window = -1, _outlineAt, _shadowAt;
        static Vector3 _outline = new(-1), _shadow = new(-1);

        public static void Begin(in TextDecoration d, Color factor)
        {
            if (Flat.On) Flat.Switch(false);
            if (_window != Rendering.Texture.Window)
            {
                _shader = Raylib.LoadShaderFromMemory(null, Fragment);
                _outlineAt = Raylib.GetShaderLocation(_shader, "outlineColor");
                _shadowAt = Raylib.GetShaderLocation(_shader, "shadowColor");
                _window = Rendering.Texture.Window;
                _outline = _shadow = new(-1);
            }
            Raylib.BeginShaderMode(_shader);
            // The tint multiplies the decoration's colours as it does the character's.
            Vector3 outline = new Vector3(d.OutlineColor.R * factor.R, d.OutlineColor.G * factor.G, d.OutlineColor.B * factor.B);
            Vector3 shadow = new Vector3(d.ShadowColor.R * factor.R, d.ShadowColor.G * factor.G, d.ShadowColor.B * factor.B);
            if (outline == _outline && shadow == _shadow) return;
            // Uniforms are not part of a batch: what is batched is drawn with the old ones first.
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValue(_shader, _outlineAt, outline, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _shadowAt, shadow, ShaderUniformDataType.Vec3);
            (_outline, _shadow) = (outline, shadow);
        }

        public static void End() => Raylib.EndShaderMode();
    }
}
