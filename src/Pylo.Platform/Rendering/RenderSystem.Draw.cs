using System.Drawing;
using System.Numerics;
using Pylo.Platform.Hosting;
using Raylib_cs;

namespace Pylo.Platform.Rendering;

// Drawing: window host only, inside BeginDrawing with the picture's scissor set.
public sealed partial class RenderSystem
{
    readonly List<(MeshRenderer Renderer, float Depth)> _translucent = new();
    readonly List<ICameraLayer> _layerBuffer = new();
    readonly List<MeshRenderer> _blendedRim = new();
    readonly List<MeshRenderer> _shadedOpaque = new();

    /// <summary>
    /// Draws after this write their colours as they are, without reading the pixels beneath (the
    /// same picture for opaque colours, and far less work where the GL renders in software);
    /// <see cref="EndOpaque"/> turns blending back on.
    /// </summary>
    internal static void BeginOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    internal static void EndOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>An opaque box whose top rim lets the face show through: it needs blending.</summary>
    static bool HasTranslucentRim(MeshRenderer r) =>
        r.SharedMaterial.HasColor(BoxMesh.EdgeProperty) && r.SharedMaterial.GetColor(BoxMesh.EdgeProperty).A is > 0f and < 1f;

    protected internal override void Render()
    {
        var origin = (Host as WindowHost)?.PictureOrigin ?? Vector2.Zero;
        Band = _shades.Count > 0 ? _shades[^1].BandFor(origin.Y, Host.PictureHeight) : null;
        var cameras = CamerasInDrawOrder();
        for (int i = 0; i < cameras.Count; i++)
            DrawCamera(new CameraView(cameras[i], origin), first: i == 0, last: i == cameras.Count - 1);
        // Leave the state as the host set it: the picture's scissor.
        BeginClip(new RectangleF(origin.X, origin.Y, Host.PictureWidth, Host.PictureHeight));
    }

    void DrawCamera(CameraView view, bool first, bool last)
    {
        var cam = view.Camera;
        if (view.PixelRect.Width < 1 || view.PixelRect.Height < 1) return;
        BeginClip(view.PixelRect);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                ScreenClear.Color(ToRaylib(cam.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                ScreenClear.Depth();
                break;
        }
        DrawLayers(view, backdrop: true, first, last);
        DrawBoxes(view);
        DrawLayers(view, backdrop: false, first, last);
    }

    void DrawLayers(CameraView view, bool backdrop, bool first, bool last)
    {
        _layerBuffer.Clear();
        foreach (var l in _layers)
            if (l.IsBackdrop == backdrop && (l.Camera == view.Camera || (l.Camera == null && (backdrop ? first : last))))
                _layerBuffer.Add(l);
        if (_layerBuffer.Count == 0) return;
        var ordered = _layerBuffer.Select((l, i) => (l, i)).OrderBy(x => x.l.LayerOrder).ThenBy(x => x.i).Select(x => x.l).ToArray();
        foreach (var l in ordered)
        {
            try { l.DrawLayer(view); }
            catch (Exception e) { Host.ReportError(e, $"{l.GetType().Name}.DrawLayer"); }
        }
        Rlgl.DrawRenderBatchActive();
    }

    void DrawBoxes(CameraView view)
    {
        var cam = view.Camera;
        Rlgl.DrawRenderBatchActive();
        SetViewport(view.PixelRect);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        LoadMatrix(view.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        LoadMatrix(view.View);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        FlatShader.Begin();

        _translucent.Clear();
        _blendedRim.Clear();
        _shadedOpaque.Clear();
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        // Boxes reaching into the shade's rows draw with it, the rest (most, most frames) without.
        var band = Band is { } b && b.Bottom > view.PixelRect.Top ? b : (ShadeBand?)null;
        var viewProjection = view.ViewProjection;
        BeginOpaque();
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || !cam.SeesLayer(r.GameObject.Layer)) continue;
            var color = r.SharedMaterial.Color;
            if (color.A <= 0f) continue;
            if (color.A < 1f) _translucent.Add((r, Vector3.Dot(r.Transform.Position - camPos, camFwd)));
            else if (HasTranslucentRim(r)) _blendedRim.Add(r);
            else if (band != null && Reaches(view, viewProjection, r, band.Value)) _shadedOpaque.Add(r);
            else DrawBox(cam, r, color, ViewDirection(cam, r));
        }
        if (_shadedOpaque.Count > 0)
        {
            FlatShader.Shade(band);
            foreach (var r in _shadedOpaque) DrawBox(cam, r, r.SharedMaterial.Color, ViewDirection(cam, r));
            FlatShader.Shade(null);
        }
        EndOpaque();
        foreach (var r in _blendedRim) DrawShaded(view, viewProjection, r, band, ViewDirection(cam, r));
        Rlgl.DrawRenderBatchActive();
        if (_translucent.Count > 0)
        {
            // Back to front, without writing depth, so boxes behind show through.
            _translucent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DisableDepthMask();
            // Translucent boxes show their far faces through the near ones: all six are drawn.
            foreach (var (r, _) in _translucent) DrawShaded(view, viewProjection, r, band, null);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        FlatShader.Shade(null);
        FlatShader.End();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>A box in drawing order, with the shade where it reaches into its rows: the shader switches only where that changes.</summary>
    static void DrawShaded(CameraView view, Matrix4x4 viewProjection, MeshRenderer r, ShadeBand? band, Vector3? direction)
    {
        FlatShader.Shade(band != null && Reaches(view, viewProjection, r, band.Value) ? band : null);
        DrawBox(view.Camera, r, r.SharedMaterial.Color, direction);
    }

    /// <summary>Whether the box's top in the window lies above the shade's bottom row (a corner behind the eye counts as reaching).</summary>
    static bool Reaches(CameraView view, Matrix4x4 viewProjection, MeshRenderer r, ShadeBand band)
    {
        var m = r.Transform.LocalToWorld * viewProjection;
        float top = float.NegativeInfinity;
        foreach (var corner in BoxMesh.Corners)
        {
            var clip = Vector4.Transform(new Vector4(corner, 1f), m);
            if (clip.W <= 1e-6f) return true;
            top = MathF.Max(top, clip.Y / clip.W);
        }
        // Clip space y runs up from -1 at the viewport's bottom to 1 at its top.
        float windowTop = view.PixelRect.Y + (1f - top) * 0.5f * view.PixelRect.Height;
        return windowTop < band.Bottom;
    }

    /// <summary>The direction the camera looks at the box along: its forward for an orthographic camera.</summary>
    static Vector3 ViewDirection(Camera cam, MeshRenderer r) =>
        cam.Orthographic ? cam.Transform.Forward : Vector3.Normalize(r.Transform.Position - cam.Transform.Position);

    /// <summary>
    /// Draws the box's faces; with <paramref name="view"/> given, only those facing the camera (an
    /// opaque box never shows the others, and sending them costs vertex work for nothing).
    /// </summary>
    static void DrawBox(Camera cam, MeshRenderer r, Color color, Vector3? view)
    {
        var t = r.Transform;
        var m = t.LocalToWorld;
        var rot = t.Rotation;
        var s = t.LossyScale;
        Span<Vector3> w = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) w[i] = Vector3.Transform(BoxMesh.Corners[i], m);
        // Most of a tall tower is below the picture: send only what this camera can see.
        if (!cam.CanSee(w)) return;
        // A mirroring scale turns the winding over; draw the faces the other way round then.
        bool mirrored = s.X * s.Y * s.Z < 0;
        var sign = new Vector3(MathF.Sign(s.X) == 0 ? 1 : MathF.Sign(s.X), MathF.Sign(s.Y) == 0 ? 1 : MathF.Sign(s.Y), MathF.Sign(s.Z) == 0 ? 1 : MathF.Sign(s.Z));
        Rlgl.CheckRenderBatchLimit(24 + 16); // six faces and a rim
        Rlgl.Begin(DrawMode.Quads);
        for (int f = 0; f < 6; f++)
        {
            var n = Vector3.Normalize(Vector3.Transform(BoxMesh.Normals[f] * sign, rot));
            // A perspective view's direction differs across a large box: keep faces near edge-on.
            if (view is { } v && Vector3.Dot(n, v) > 0.2f) continue;
            var (cr, cg, cb, ca) = BoxMesh.FaceColor(color, n).ToBytes();
            Rlgl.Color4ub(cr, cg, cb, ca);
            var face = BoxMesh.Faces[f];
            for (int k = 0; k < 4; k++)
            {
                var p = w[face[mirrored ? 3 - k : k]];
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            if (n.Y > 0.7f && r.SharedMaterial.HasColor(BoxMesh.EdgeProperty)) DrawRim(r, w, face, mirrored, n);
        }
        Rlgl.End();
    }

    /// <summary>The upper face's rim, lifted a hair off the face so the depth test keeps it on top.</summary>
    static void DrawRim(MeshRenderer r, ReadOnlySpan<Vector3> w, int[] face, bool mirrored, Vector3 normal)
    {
        var edge = r.SharedMaterial.GetColor(BoxMesh.EdgeProperty);
        if (edge.A <= 0f) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int k = 0; k < 4; k++) corners[k] = w[face[mirrored ? 3 - k : k]] + normal * 0.002f;
        Span<Vector3> quads = stackalloc Vector3[16];
        BoxMesh.RimQuads(corners, BoxMesh.RimWidth, quads);
        var (er, eg, eb, ea) = edge.ToBytes();
        Rlgl.Color4ub(er, eg, eb, ea);
        foreach (var p in quads) Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static unsafe void LoadMatrix(Matrix4x4 m)
    {
        // System.Numerics' row-vector layout is GL's column-major layout of the same transform.
        Rlgl.MultMatrixf((float*)&m);
    }

    /// <summary>Sets the GL viewport to a rectangle given in window pixels (origin top left).</summary>
    static void SetViewport(RectangleF windowRect)
    {
        var (x0, y0, x1, y1) = Round(windowRect);
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        int fbH = Raylib.GetRenderHeight();
        Rlgl.Viewport((int)(x0 * sx), fbH - (int)(y1 * sy), (int)((x1 - x0) * sx), (int)((y1 - y0) * sy));
    }

    /// <summary>Limits drawing to a rectangle in window pixels (origin top left).</summary>
    internal static void BeginClip(RectangleF windowRect)
    {
        var (x0, y0, x1, y1) = Round(windowRect);
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
    }

    static (int X0, int Y0, int X1, int Y1) Round(RectangleF r) =>
        ((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Right), (int)MathF.Round(r.Bottom));

    internal static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
