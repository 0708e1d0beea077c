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
        var frame = new BoxFrame(view, band, camPos, camFwd);
        Span<Vector3> w = stackalloc Vector3[8];
        BeginOpaque();
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || !cam.SeesLayer(r.GameObject.Layer)) continue;
            var color = r.SharedMaterial.Color;
            if (color.A <= 0f) continue;
            if (color.A < 1f) _translucent.Add((r, Vector3.Dot(r.Transform.Position - camPos, camFwd)));
            else if (HasTranslucentRim(r)) _blendedRim.Add(r);
            else
            {
                var seen = frame.Place(r, w);
                if (seen == Seen.Shaded) _shadedOpaque.Add(r);
                else if (seen == Seen.Plain) DrawBox(r, w, color, frame.Direction(r));
            }
        }
        if (_shadedOpaque.Count > 0)
        {
            FlatShader.Shade(band);
            foreach (var r in _shadedOpaque)
                if (frame.Place(r, w) != Seen.Hidden) DrawBox(r, w, r.SharedMaterial.Color, frame.Direction(r));
            FlatShader.Shade(null);
        }
        EndOpaque();
        foreach (var r in _blendedRim) DrawInOrder(frame, r, w, frame.Direction(r));
        Rlgl.DrawRenderBatchActive();
        if (_translucent.Count > 0)
        {
            // Back to front, without writing depth, so boxes behind show through.
            _translucent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DisableDepthMask();
            // Translucent boxes show their far faces through the near ones: all six are drawn.
            foreach (var (r, _) in _translucent) DrawInOrder(frame, r, w, null);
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
    static void DrawInOrder(in BoxFrame frame, MeshRenderer r, Span<Vector3> w, Vector3? direction)
    {
        var seen = frame.Place(r, w);
        if (seen == Seen.Hidden) return;
        FlatShader.Shade(seen == Seen.Shaded ? frame.Band : null);
        DrawBox(r, w, r.SharedMaterial.Color, direction);
    }

    enum Seen { Hidden, Plain, Shaded }

    /// <summary>One camera's look at the boxes, worked out once for all of them.</summary>
    readonly struct BoxFrame
    {
        readonly Matrix4x4 _viewProjection;
        readonly float _shadeFloor; // the shade's bottom row in clip space; above every box when there is none
        readonly bool _orthographic;
        readonly Vector3 _camPos, _camFwd;

        public ShadeBand? Band { get; }

        public BoxFrame(CameraView view, ShadeBand? band, Vector3 camPos, Vector3 camFwd)
        {
            _viewProjection = view.ViewProjection;
            Band = band;
            // Clip space y runs up from -1 at the viewport's bottom to 1 at its top.
            _shadeFloor = band is { } b ? 1f - 2f * (b.Bottom - view.PixelRect.Y) / view.PixelRect.Height : float.PositiveInfinity;
            _orthographic = view.Camera.Orthographic;
            (_camPos, _camFwd) = (camPos, camFwd);
        }

        /// <summary>
        /// Puts the box's world corners in <paramref name="w"/> and tells whether the camera sees it (none
        /// hidden only when every corner is beyond the same side of the view volume) and whether its top
        /// reaches into the shade (a corner behind the eye counts as reaching).
        /// </summary>
        public Seen Place(MeshRenderer r, Span<Vector3> w)
        {
            var m = r.Transform.LocalToWorld;
            int outside = 0x3f;
            bool reaches = false;
            for (int i = 0; i < 8; i++)
            {
                var p = w[i] = Vector3.Transform(BoxMesh.Corners[i], m);
                var c = Vector4.Transform(new Vector4(p, 1f), _viewProjection);
                outside &= Camera.Outside(c);
                reaches |= Band != null && (c.W <= 1e-6f || c.Y > _shadeFloor * c.W);
            }
            return outside != 0 ? Seen.Hidden : reaches ? Seen.Shaded : Seen.Plain;
        }

        /// <summary>The direction the camera looks at the box along: its forward for an orthographic camera.</summary>
        public Vector3 Direction(MeshRenderer r) => _orthographic ? _camFwd : Vector3.Normalize(r.Transform.Position - _camPos);
    }

    /// <summary>
    /// Draws the box's faces from its world corners <paramref name="w"/>; with <paramref name="view"/> given,
    /// only those facing the camera (an opaque box never shows the others, and sending them costs vertex
    /// work for nothing).
    /// </summary>
    static void DrawBox(MeshRenderer r, ReadOnlySpan<Vector3> w, Color color, Vector3? view)
    {
        var t = r.Transform;
        var rot = t.Rotation;
        var s = t.LossyScale;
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
