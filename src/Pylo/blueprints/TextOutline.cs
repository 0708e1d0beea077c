namespace Pylo.Blueprints;

/// <summary>
/// A dark outline round every character of a label (each glyph's quad drawn again in eight
/// directions beneath it), so that a label over the match's picture reads on any colour behind it.
/// </summary>
public class TextOutline : Component, IMeshEffect
{
    /// <summary>Width of the outline in reference units.</summary>
    public float Width = 4f;
    public Color OutlineColor = new(0.03f, 0.04f, 0.10f, 0.9f);

    static readonly Vector2[] Directions =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    public void ModifyMesh(UiMesh mesh)
    {
        if (!mesh.IsQuadList || mesh.VertexCount == 0) return;
        var original = mesh.Vertices.ToArray();
        mesh.Clear();
        foreach (var d in Directions)
        {
            var offset = d * Width;
            for (int i = 0; i + 3 < original.Length; i += 4)
                mesh.AddQuad(Shifted(original[i], offset), Shifted(original[i + 1], offset), Shifted(original[i + 2], offset), Shifted(original[i + 3], offset));
        }
        for (int i = 0; i + 3 < original.Length; i += 4)
            mesh.AddQuad(original[i], original[i + 1], original[i + 2], original[i + 3]);
    }

    UiVertex Shifted(UiVertex v, Vector2 offset) => new(v.Position + offset, v.Uv,
        new Color(OutlineColor.R, OutlineColor.G, OutlineColor.B, OutlineColor.A * v.Color.A));
}
