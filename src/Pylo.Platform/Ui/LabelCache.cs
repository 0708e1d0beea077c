using System.Numerics;
using Raylib_cs;

namespace Pylo.Platform.Ui;

/// <summary>
/// Labels with mesh effects that copy each glyph (offset, darkened) draw it several times over: a label that
/// stays the same from one frame to the next is drawn once into a texture of its own, then shown
/// as one quad a frame. A label that changes (text, colour, place, size) draws directly until it
/// has held still for a frame, so what animates costs no texture updates. One per window.
/// </summary>
/// <remarks>
/// The texture holds the label with premultiplied alpha (each layer blended over the ones beneath
/// it, as on screen) and is blended back the same way: the picture differs from a direct draw by
/// the odd step of rounding at glyph edges.
/// </remarks>
internal sealed class LabelCache : IDisposable
{
    /// <summary>Everything the drawn label depends on.</summary>
    readonly record struct Key(int MeshVersion, Matrix3x2 Matrix, float Scale, Vector2 Origin, Color Factor, uint Texture);

    sealed class Entry
    {
        public Key Key;
        public bool Built;
        public RenderTexture2D Target;
        public int X, Y, Width, Height;
        public int LastFrame;
        // Whether the mesh at this version draws its pixels over often enough to be worth a texture.
        public int CheckedVersion = -1;
        public bool Worth;
    }

    // Unused this long (frames), a label's texture is given back.
    const int Keep = 120;
    // Larger labels are rare and would cost more texture than they save.
    const int MaxSide = 2048;
    // A label's texture covers its whole box, gaps between glyphs too: it pays where the glyphs'
    // quads cover that box several times over (an outline draws each glyph nine times), not for a
    // plain shadow (twice).
    const float MinOverdraw = 3f;

    readonly Dictionary<Graphic, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Graphic> _stale = new();
    int _frame;

    /// <summary>The number of labels drawn from a texture of their own now (tests).</summary>
    internal int BuiltCount => _entries.Values.Count(e => e.Built);

    /// <summary>Whether the graphic is worth caching: text whose mesh an effect multiplied.</summary>
    internal static bool Wants(Graphic g)
    {
        if (g is not Text { KeepAsPicture: true }) return false;
        foreach (var c in g.GameObject.components)
            if (c is IMeshEffect && c.Enabled && !c.IsDestroyed) return true;
        return false;
    }

    /// <summary>
    /// Draws the label from its texture (made now if it held still since the last frame) and returns
    /// true; false when the caller is to draw it directly. <paramref name="clip"/> is the scissor in
    /// force, restored after a texture is made.
    /// </summary>
    internal bool TryDraw(Graphic g, UiMesh mesh, Matrix3x2 matrix, float scale, Vector2 origin, Color factor, uint texture,
        System.Drawing.RectangleF clip)
    {
        // On a high-density display the picture is drawn finer than window pixels: a texture in window pixels would blur it.
        if (Raylib.GetRenderWidth() != Raylib.GetScreenWidth() || Raylib.GetRenderHeight() != Raylib.GetScreenHeight()) return false;
        var key = new Key(g.MeshVersion, matrix, scale, origin, factor, texture);
        if (!_entries.TryGetValue(g, out var e))
        {
            _entries[g] = new Entry { Key = key, LastFrame = _frame };
            return false;
        }
        if (e.CheckedVersion != key.MeshVersion)
        {
            e.CheckedVersion = key.MeshVersion;
            e.Worth = Overdraw(mesh) >= MinOverdraw;
        }
        if (!e.Worth) return false;
        bool still = e.Key == key;
        bool seenLastFrame = e.LastFrame >= _frame - 1;
        e.LastFrame = _frame;
        if (!still)
        {
            e.Key = key;
            e.Built = false;
            return false;
        }
        if (!e.Built)
        {
            if (!seenLastFrame) return false;
            if (!Build(e, mesh, matrix, scale, origin, factor, texture)) return false;
            Rendering.RenderSystem.BeginClip(clip);
        }
        Show(e);
        return true;
    }

    /// <summary>The area of the mesh's quads over the area of its bounds.</summary>
    static float Overdraw(UiMesh mesh)
    {
        if (!mesh.IsQuadList) return 0;
        var v = mesh.Vertices;
        float quads = 0;
        for (int i = 0; i + 3 < v.Length; i += 4)
        {
            var min = Vector2.Min(Vector2.Min(v[i].Position, v[i + 1].Position), Vector2.Min(v[i + 2].Position, v[i + 3].Position));
            var max = Vector2.Max(Vector2.Max(v[i].Position, v[i + 1].Position), Vector2.Max(v[i + 2].Position, v[i + 3].Position));
            quads += (max.X - min.X) * (max.Y - min.Y);
        }
        var b = mesh.Bounds();
        return b.Width * b.Height > 0 ? quads / (b.Width * b.Height) : 0;
    }

    bool Build(Entry e, UiMesh mesh, Matrix3x2 matrix, float scale, Vector2 origin, Color factor, uint texture)
    {
        // The label's pixels in the window, a pixel to spare round its snapped glyphs.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (ref readonly var v in mesh.Vertices)
        {
            var c = Vector2.Transform(v.Position, matrix);
            var p = new Vector2(origin.X + c.X * scale, origin.Y - c.Y * scale);
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        int x0 = (int)MathF.Floor(min.X) - 1, y0 = (int)MathF.Floor(min.Y) - 1;
        int w = (int)MathF.Ceiling(max.X) + 1 - x0, h = (int)MathF.Ceiling(max.Y) + 1 - y0;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return false;
        if (e.Target.Id == 0 || e.Target.Texture.Width != w || e.Target.Texture.Height != h)
        {
            Release(e);
            e.Target = Raylib.LoadRenderTexture(w, h);
            if (e.Target.Id == 0) return false;
        }
        e.X = x0; e.Y = y0; e.Width = w; e.Height = h;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blended as on screen, alpha accumulated: the texture holds the label premultiplied.
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        // Whole-pixel offsets keep the snapped glyphs where they fall on screen.
        UiRenderer.Emit(mesh, matrix, scale, origin - new Vector2(x0, y0), factor, texture, snap: true, solidUv: null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Raylib.EndTextureMode();
        e.Built = true;
        return true;
    }

    static void Show(Entry e)
    {
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(e.Target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(e.Target.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        // A texture drawn to is stored bottom row first.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(e.X, e.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(e.X + e.Width, e.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(e.X + e.Width, e.Y + e.Height);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(e.X, e.Y + e.Height);
        Rlgl.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Ends a frame: labels gone or unused for a while give their textures back.</summary>
    internal void EndFrame()
    {
        _frame++;
        _stale.Clear();
        foreach (var (g, e) in _entries)
            if (g.IsDestroyed || _frame - e.LastFrame > Keep) _stale.Add(g);
        foreach (var g in _stale)
        {
            Release(_entries[g]);
            _entries.Remove(g);
        }
    }

    static void Release(Entry e)
    {
        if (e.Target.Id != 0) Raylib.UnloadRenderTexture(e.Target);
        e.Target = default;
        e.Built = false;
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
            foreach (var e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
