using Pylo.Platform.Rendering;

namespace Pylo.Platform.Ui;

/// <summary>A texture drawn over the rectangle, showing the part <see cref="UvRect"/> of it.</summary>
public class RawImage : Graphic
{
    Texture? _texture;
    Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { _texture = value; SetVerticesDirty(); } }
    public override Texture? MainTexture => _texture;

    /// <summary>Normalised texture area shown, y up (0,0 the picture's bottom left); 0,0,1,1 by default.</summary>
    public Rect UvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect, float pixelsPerUnit) => mesh.AddRect(rect, _uvRect, Color);
}
