using System.Numerics;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;

namespace Pylo.Platform.Ui;

/// <summary>
/// Base of everything a canvas draws: a colour, a mesh built from the element's rectangle, and
/// whether it takes pointer hits (<see cref="RaycastTarget"/>). The drawn colour of each vertex
/// is its mesh colour × the cross-fade tint (<see cref="CrossFadeColor"/>, used by selectables)
/// × the canvas groups' alpha. Must sit on an object with a <see cref="RectTransform"/>.
/// </summary>
public abstract partial class Graphic : Component, Tweens.IColorTarget
{
    Color _color = Color.White;
    UiMesh _mesh = new();
    bool _dirty = true;
    Rect _meshRect;
    float _meshScale;

    /// <summary>The graphic's own colour (alpha included); changing it rebuilds the mesh.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>Whether pointer hits stop at this graphic (a fully transparent one still catches them).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The picture the mesh samples; none draws the vertex colours alone.</summary>
    public virtual Texture? MainTexture => null;

    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"'{Name}' has a graphic but no RectTransform.");

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Marks the mesh for rebuilding before it is next drawn or read.</summary>
    public void SetVerticesDirty() => _dirty = true;

    /// <summary>
    /// The mesh, rebuilt when the graphic changed, its rectangle changed size, or (for text) the
    /// canvas's pixels per unit changed; the mesh effects beside it run after each build.
    /// </summary>
    public UiMesh GetMesh() => GetMesh(Canvas?.ScaleFactor ?? 1f);

    internal UiMesh GetMesh(float pixelsPerUnit)
    {
        var rect = RectTransform.LocalRect;
        if (!UsesPixelScale) pixelsPerUnit = 0;
        if (!_dirty && rect == _meshRect && pixelsPerUnit == _meshScale && !MeshOutdated) return _mesh;
        _dirty = false; _meshRect = rect; _meshScale = pixelsPerUnit;
        MeshVersion++;
        _mesh.Clear();
        OnPopulateMesh(_mesh, rect, pixelsPerUnit);
        foreach (var c in GameObject.components)
            if (c is IMeshEffect effect && c.Enabled && !c.IsDestroyed) effect.ModifyMesh(_mesh);
        return _mesh;
    }

    /// <summary>Counts the mesh's builds: a picture made of the mesh is out of date when it moves on.</summary>
    internal int MeshVersion { get; private set; }

    /// <summary>True when something the mesh was built from changed behind the graphic's back (a glyph atlas grew).</summary>
    protected virtual bool MeshOutdated => false;

    /// <summary>True for graphics whose mesh depends on the drawn pixel size (text).</summary>
    protected virtual bool UsesPixelScale => false;

    /// <summary>
    /// Fills the (cleared) mesh for the rectangle <paramref name="rect"/> in own space.
    /// <paramref name="pixelsPerUnit"/> is the canvas's scale when <see cref="UsesPixelScale"/>.
    /// </summary>
    protected virtual void OnPopulateMesh(UiMesh mesh, Rect rect, float pixelsPerUnit) =>
        mesh.AddRect(rect, new Rect(0, 0, 1, 1), _color);

    /// <summary>Whether a point in own space hits this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 localPoint) => RectTransform.LocalRect.Contains(localPoint);

    protected internal override void OnCloned(CloneContext context)
    {
        _mesh = new UiMesh(); // a shallow copy would share the original's mesh
        _dirty = true;
    }
}
