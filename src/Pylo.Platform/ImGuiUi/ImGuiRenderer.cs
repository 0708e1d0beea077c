using System.Numerics;
using ImGuiNET;
using Pylo.Platform.Hosting;
using Pylo.Platform.Rendering;
using Raylib_cs;

namespace Pylo.Platform.ImGuiUi;

/// <summary>
/// Draws Dear ImGui's draw data with rlgl's batch: textured, per-vertex coloured triangles, each
/// command clipped by a scissor. Window host only, inside the host's drawing.
/// </summary>
internal static class ImGuiRenderer
{
    /// <summary>
    /// Draws every command list of <paramref name="data"/>; positions are picture pixels, moved by
    /// the picture's origin in the window. Leaves the host's picture scissor and culling as found.
    /// </summary>
    public static unsafe void Draw(ImDrawDataPtr data, WindowHost host, IReadOnlyDictionary<IntPtr, Texture> textures)
    {
        if (data.NativePtr == null || data.CmdListsCount == 0) return;
        var origin = host.PictureOrigin;
        var picture = new Vector4(0, 0, host.PictureWidth, host.PictureHeight);
        Rlgl.DrawRenderBatchActive();
        // Dear ImGui does not keep one winding order; nothing it draws may be culled.
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (int n = 0; n < data.CmdListsCount; n++)
            {
                var list = data.CmdLists[n];
                var vertices = (ImDrawVert*)list.VtxBuffer.Data;
                var indices = (ushort*)list.IdxBuffer.Data;
                for (int c = 0; c < list.CmdBuffer.Size; c++)
                {
                    var cmd = list.CmdBuffer[c];
                    if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0) continue; // no callbacks are registered
                    var clip = Intersect(cmd.ClipRect - new Vector4(data.DisplayPos, data.DisplayPos.X, data.DisplayPos.Y), picture);
                    if (clip.Z <= clip.X || clip.W <= clip.Y) continue;
                    Raylib.BeginScissorMode((int)(origin.X + clip.X), (int)(origin.Y + clip.Y),
                        (int)(clip.Z - clip.X), (int)(clip.W - clip.Y));
                    uint texture = textures.TryGetValue(cmd.TextureId, out var t) ? t.Gpu().Id : Rlgl.GetTextureIdDefault();
                    DrawTriangles(vertices + cmd.VtxOffset, indices + cmd.IdxOffset, (int)cmd.ElemCount, texture, origin - data.DisplayPos);
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.BeginScissorMode((int)origin.X, (int)origin.Y, host.PictureWidth, host.PictureHeight);
        }
    }

    static unsafe void DrawTriangles(ImDrawVert* vertices, ushort* indices, int count, uint texture, Vector2 offset)
    {
        // The scissor change flushed the batch, so Begin opens a fresh draw and the texture set
        // next belongs to it (rlgl resets the texture when the draw mode changes).
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (int i = 0; i + 2 < count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3); // flushes a full batch, keeping mode and texture
            for (int k = 0; k < 3; k++)
            {
                var v = vertices[indices[i + k]];
                Rlgl.Color4ub((byte)v.col, (byte)(v.col >> 8), (byte)(v.col >> 16), (byte)(v.col >> 24));
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.pos.X + offset.X, v.pos.Y + offset.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector4 Intersect(Vector4 a, Vector4 b) =>
        new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));
}
