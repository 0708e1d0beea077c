using System.Numerics;
using Raylib_cs;

namespace Pylo.Platform.Ui;

/// <summary>
/// Draws UI layers with Rlgl: one textured triangle list per graphic, per-vertex colours, in
/// window pixels (picture pixels + the picture's origin). Window host only.
/// </summary>
internal static partial class UiRenderer
{
    // Vertices per Begin/End run, well inside Rlgl's default batch.
    const int Chunk = 3000;

    /// <param name="layers">the canvases' layers, bottom first.</param>
    /// <param name="windowOffset">the picture's origin in the window.</param>
    /// <param name="labels">where labels with effects are kept as pictures between frames; null: all drawn directly.</param>
    public static void Draw(List<UiLayer> layers, Vector2 windowOffset, LabelCache? labels)
    {
        Rlgl.DrawRenderBatchActive();
        // UI meshes are built y up and flipped here, so their winding is the mirror of Raylib's 2D shapes.
        Rlgl.DisableBackfaceCulling();
        uint white = Rlgl.GetTextureIdDefault();
        // Small untextured graphics draw with the white block of the glyph sheet bound last, if any,
        // so that labels and plain images share one texture and one batch (texture switches cost);
        // large ones with the flat shader.
        uint bound = white;
        Vector2? boundWhite = null;
        Rect? clipped = null;
        bool flat = false;
        System.Drawing.RectangleF picture = default, clip = default;
        foreach (var layer in layers)
        {
            var canvas = layer.Root;
            var r = canvas.CanvasRect; var target = canvas.PictureRect; float s = canvas.ScaleFactor;
            var origin = new Vector2(target.X + windowOffset.X - r.XMin * s, target.Y + windowOffset.Y + r.YMax * s);
            picture = new System.Drawing.RectangleF(target.X + windowOffset.X, target.Y + windowOffset.Y, target.Width, target.Height);
            // Unclipped items draw within the picture's scissor, set by the host or the camera.
            if (clipped == null) clip = picture;
            foreach (var item in layer.Items)
            {
                var g = item.Graphic;
                if (item.Clip != clipped)
                {
                    Rlgl.DrawRenderBatchActive();
                    clipped = item.Clip;
                    clip = clipped is { } c ? WindowRect(c, origin, s, picture) : picture;
                    Rendering.RenderSystem.BeginClip(clip);
                }
                if (g.IsDestroyed) continue;
                var factor = g.DrawFactor;
                factor.A *= item.Alpha;
                if (factor.A <= 0) continue;
                var mesh = g.GetMesh(s);
                if (mesh.IndexCount == 0 || Invisible(mesh)) continue;
                var tex = g.MainTexture;
                Vector2? solid = null;
                uint id;
                Flat.Switch(ref flat, tex == null && (flat || Flat.Pays(mesh, item.Matrix, s)));
                if (flat) id = white;
                else if (tex != null)
                {
                    id = tex.Gpu().Id;
                    boundWhite = g is Text t && t.Sheet is { } sheet && sheet.Texture == tex ? sheet.WhiteUv : null;
                    bound = id;
                }
                else if (boundWhite != null) { id = bound; solid = boundWhite; }
                else id = white;
                // Text is rasterised at the drawn size: snapping to whole pixels keeps it sharp.
                bool snap = g is Text && item.Matrix.M12 == 0 && item.Matrix.M21 == 0;
                if (labels != null && snap && solid == null && LabelCache.Wants(g) && labels.TryDraw(g, mesh, item.Matrix, s, origin, factor, id, clip)) continue;
                Emit(mesh, item.Matrix, s, origin, factor, id, snap, solid);
            }
        }
        Flat.Switch(ref flat, false);
        Rlgl.DrawRenderBatchActive();
        if (clipped != null) Rendering.RenderSystem.BeginClip(picture);
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A canvas rectangle (y up) in window pixels, inside the picture.</summary>
    static System.Drawing.RectangleF WindowRect(Rect c, Vector2 origin, float s, System.Drawing.RectangleF picture)
    {
        var r = System.Drawing.RectangleF.FromLTRB(origin.X + c.XMin * s, origin.Y - c.YMax * s, origin.X + c.XMax * s, origin.Y - c.YMin * s);
        r.Intersect(picture);
        return r;
    }

    /// <summary>
    /// Every vertex fully transparent: nothing to see. A full-picture touch catcher is such a mesh,
    /// and blending it would cost a whole picture's worth of fill for nothing.
    /// </summary>
    static bool Invisible(UiMesh mesh)
    {
        foreach (ref readonly var v in mesh.Vertices)
            if (v.Color.A > 0) return false;
        return true;
    }

    internal static void Emit(UiMesh mesh, Matrix3x2 m, float scale, Vector2 origin, Color factor, uint texture, bool snap, Vector2? solidUv)
    {
        var v = mesh.Vertices; var idx = mesh.Indices;
        // A quad list goes as Rlgl quads: four vertices a quad instead of six.
        bool quads = mesh.IsQuadList && v.Length % 4 == 0;
        int count = quads ? v.Length : idx.Length;
        long lastColor = -1; // below any packed colour (opaque white packs to 0xFFFFFFFF)
        for (int start = 0; start < count; start += Chunk)
        {
            int end = Math.Min(count, start + Chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            // Rlgl quirks: a texture change opens a batch entry without setting its mode, and a mode
            // change resets the entry's texture. Binding on both sides of Begin covers both.
            Rlgl.SetTexture(texture);
            Rlgl.Begin(quads ? DrawMode.Quads : DrawMode.Triangles);
            Rlgl.SetTexture(texture);
            for (int i = start; i < end; i++)
            {
                ref readonly var vert = ref v[quads ? i : idx[i]];
                var c = Vector2.Transform(vert.Position, m);
                float x = origin.X + c.X * scale, y = origin.Y - c.Y * scale;
                if (snap) { x = MathF.Round(x); y = MathF.Round(y); }
                var (cr, cg, cb, ca) = (vert.Color * factor).ToBytes();
                long packed = (uint)(cr | cg << 8 | cb << 16 | ca << 24);
                // The colour is Rlgl state copied into each vertex: set it only when it changes.
                if (packed != lastColor) { Rlgl.Color4ub(cr, cg, cb, ca); lastColor = packed; }
                var uv = solidUv ?? vert.Uv;
                Rlgl.TexCoord2f(uv.X, uv.Y);
                Rlgl.Vertex2f(x, y);
            }
            Rlgl.End();
        }
    }
}
