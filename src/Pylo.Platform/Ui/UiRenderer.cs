using System.Numerics;
using Raylib_cs;

namespace Pylo.Platform.Ui;

/// <summary>
/// Draws UI layers with Rlgl: one textured triangle list per graphic, per-vertex colours, in
/// window pixels (picture pixels + the picture's origin). Window host only.
/// </summary>
internal static class UiRenderer
{
    // Vertices per Begin/End run, well inside Rlgl's default batch.
    const int Chunk = 3000;

    public static void Draw(List<UiLayer> layers, Vector2 windowOffset)
    {
        Rlgl.DrawRenderBatchActive();
        // UI meshes are built y up and flipped here, so their winding is the mirror of Raylib's 2D shapes.
        Rlgl.DisableBackfaceCulling();
        uint white = Rlgl.GetTextureIdDefault();
        foreach (var layer in layers)
        {
            var canvas = layer.Root;
            var r = canvas.CanvasRect; var target = canvas.PictureRect; float s = canvas.ScaleFactor;
            var origin = new Vector2(target.X + windowOffset.X - r.XMin * s, target.Y + windowOffset.Y + r.YMax * s);
            foreach (var item in layer.Items)
            {
                var g = item.Graphic;
                if (g.IsDestroyed) continue;
                var factor = g.DrawFactor;
                factor.A *= item.Alpha;
                if (factor.A <= 0) continue;
                var mesh = g.GetMesh(s);
                if (mesh.IndexCount == 0) continue;
                var tex = g.MainTexture;
                uint id = tex != null ? tex.Gpu().Id : white;
                // Text is rasterised at the drawn size: snapping to whole pixels keeps it sharp.
                bool snap = g is Text && item.Matrix.M12 == 0 && item.Matrix.M21 == 0;
                Emit(mesh, item.Matrix, s, origin, factor, id, snap);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    static void Emit(UiMesh mesh, Matrix3x2 m, float scale, Vector2 origin, Color factor, uint texture, bool snap)
    {
        var v = mesh.Vertices; var idx = mesh.Indices;
        for (int start = 0; start < idx.Length; start += Chunk)
        {
            int end = Math.Min(idx.Length, start + Chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            // Rlgl quirks: a texture change opens a batch entry without setting its mode, and a mode
            // change resets the entry's texture. Binding on both sides of Begin covers both.
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texture);
            for (int i = start; i < end; i++)
            {
                ref readonly var vert = ref v[idx[i]];
                var c = Vector2.Transform(vert.Position, m);
                float x = origin.X + c.X * scale, y = origin.Y - c.Y * scale;
                if (snap) { x = MathF.Round(x); y = MathF.Round(y); }
                var col = vert.Color * factor;
                var (cr, cg, cb, ca) = col.ToBytes();
                Rlgl.Color4ub(cr, cg, cb, ca);
                Rlgl.TexCoord2f(vert.Uv.X, vert.Uv.Y);
                Rlgl.Vertex2f(x, y);
            }
            Rlgl.End();
        }
    }
}
