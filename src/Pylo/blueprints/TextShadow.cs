namespace Pylo.Blueprints;

/// <summary>A drop shadow under a label: each character's quad drawn again, offset and darkened, beneath it.</summary>
public class TextShadow : Component, IMeshEffect
{
    /// <summary>Offset in reference units (y up).</summary>
    public Vector2 Offset = new(0, -4);
    public Color ShadowColor = new(0, 0, 0, 0.35f);

    public void ModifyMesh(UiMesh mesh)
    {
        if (!mesh.IsQuadList || mesh.VertexCount == 0) return;
        var original = mesh.Vertices.ToArray();
        mesh.Clear();
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i + 3 < original.Length; i += 4)
            {
                if (pass == 0)
                    mesh.AddQuad(Shadow(original[i]), Shadow(original[i + 1]), Shadow(original[i + 2]), Shadow(original[i + 3]));
                else
                    mesh.AddQuad(original[i], original[i + 1], original[i + 2], original[i + 3]);
            }
    }

    UiVertex Shadow(UiVertex v) => new(v.Position + Offset, v.Uv,
        new Color(ShadowColor.R, ShadowColor.G, ShadowColor.B, ShadowColor.A * v.Color.A));
}
