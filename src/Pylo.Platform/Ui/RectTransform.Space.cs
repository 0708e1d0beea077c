using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

public partial class RectTransform
{
    /// <summary>This transform's local placement as a 2D affine map (own space → parent space).</summary>
    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale; var q = t.LocalRotation; var p = t.LocalPosition;
        if (q == Quaternion.Identity) return new Matrix3x2(s.X, 0, 0, s.Y, p.X, p.Y);
        var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    /// <summary>The root canvas above (or on) this element, if any.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Map from this element's own space to its root canvas's space (identity without a canvas).</summary>
    public Matrix3x2 GetCanvasMatrix()
    {
        var root = RootCanvas;
        var m = Matrix3x2.Identity;
        for (Transform? t = this; t != null && (root == null || t != root.Transform); t = t.Parent)
        {
            if (t is RectTransform rt) rt.Sync(rt.ParentRect());
            m *= LocalMatrix(t);
        }
        return m;
    }

    /// <summary>The four corners (bottom-left, top-left, top-right, bottom-right) in root canvas space.</summary>
    public Vector2[] GetCanvasCorners()
    {
        var m = GetCanvasMatrix();
        var r = LocalRect;
        return new[]
        {
            Vector2.Transform(new Vector2(r.XMin, r.YMin), m), Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(new Vector2(r.XMax, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        };
    }

    /// <summary>
    /// Converts a point in picture pixels (origin top left, as <c>InputState.PointerPosition</c>)
    /// into this element's own space. False when there is no canvas or the map cannot be inverted.
    /// </summary>
    public bool PictureToLocal(Vector2 picturePoint, out Vector2 local)
    {
        local = default;
        var canvas = RootCanvas;
        if (canvas == null || !Matrix3x2.Invert(GetCanvasMatrix(), out var inv)) return false;
        local = Vector2.Transform(canvas.PictureToCanvas(picturePoint), inv);
        return true;
    }

    /// <summary>True when the picture point lies inside this element's rectangle.</summary>
    public bool ContainsPicturePoint(Vector2 picturePoint) =>
        PictureToLocal(picturePoint, out var p) && LocalRect.Contains(p);
}
