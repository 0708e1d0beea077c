using System.Numerics;

namespace Pylo.Platform.Ui;

/// <summary>
/// One vertex of a UI mesh. <see cref="Position"/> is in the element's own space (reference
/// units, y up, origin at the pivot); <see cref="Uv"/> in texture coordinates (u right, v down:
/// row 0 of the picture at v = 0, as <c>Texture.Sample</c>); <see cref="Color"/> multiplies the
/// texture.
/// </summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>
/// Triangles built by a graphic each time its look changes. Quads added with
/// <see cref="AddQuad"/> list their four vertices top-left, top-right, bottom-right, bottom-left;
/// a text mesh holds only such quads, one per visible character, so vertex i belongs to quad i / 4
/// and sits at corner i % 4.
/// </summary>
public sealed class UiMesh
{
    UiVertex[] _vertices = new UiVertex[16];
    int[] _indices = new int[24];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>The vertices, writable in place (mesh effects recolour them here).</summary>
    public Span<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Triangle list: three indices into <see cref="Vertices"/> per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public UiVertex GetVertex(int i) => Vertices[i];
    public void SetVertex(int i, UiVertex v) => Vertices[i] = v;

    /// <summary>Adds a loose vertex (for triangles); the mesh is then no longer a plain quad list.</summary>
    public int AddVertex(UiVertex v)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = v;
        return VertexCount++;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color) => AddVertex(new UiVertex(position, uv, color));

    /// <summary>True while the mesh holds only quads added by <see cref="AddQuad"/> (drawn four vertices each).</summary>
    public bool IsQuadList { get; private set; } = true;

    public void Clear() { VertexCount = 0; IndexCount = 0; IsQuadList = true; }

    public void AddTriangle(int a, int b, int c)
    {
        IsQuadList = false;
        PushTriangle(a, b, c);
    }

    void PushTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a; _indices[IndexCount++] = b; _indices[IndexCount++] = c;
    }

    /// <summary>Adds a quad from its corners in the order top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(UiVertex topLeft, UiVertex topRight, UiVertex bottomRight, UiVertex bottomLeft)
    {
        bool quads = IsQuadList && VertexCount % 4 == 0;
        int i = AddVertex(topLeft);
        AddVertex(topRight); AddVertex(bottomRight); AddVertex(bottomLeft);
        PushTriangle(i, i + 1, i + 2);
        PushTriangle(i, i + 2, i + 3);
        IsQuadList = quads;
    }

    /// <summary>
    /// An axis-aligned quad. <paramref name="uv"/> is a normalised texture area with y up
    /// (0,0 the picture's bottom left), converted to the vertices' v-down coordinates.
    /// </summary>
    public void AddRect(Rect r, Rect uv, Color color)
    {
        AddQuad(new(new(r.XMin, r.YMax), new(uv.XMin, 1 - uv.YMax), color),
                new(new(r.XMax, r.YMax), new(uv.XMax, 1 - uv.YMax), color),
                new(new(r.XMax, r.YMin), new(uv.XMax, 1 - uv.YMin), color),
                new(new(r.XMin, r.YMin), new(uv.XMin, 1 - uv.YMin), color));
    }

    /// <summary>Smallest rectangle holding every vertex position (empty at the origin for no vertices).</summary>
    public Rect Bounds()
    {
        if (VertexCount == 0) return default;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (ref readonly var v in Vertices) { min = Vector2.Min(min, v.Position); max = Vector2.Max(max, v.Position); }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>True when the point lies inside one of the triangles.</summary>
    public bool Contains(Vector2 p)
    {
        var v = Vertices; var idx = Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vector2 a = v[idx[i]].Position, b = v[idx[i + 1]].Position, c = v[idx[i + 2]].Position;
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
        static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (b.X - p.X) * (a.Y - p.Y);
    }
}
