namespace Pylo.Blueprints;

/// <summary>
/// Fades a plain image from its colour at the top edge to clear at the bottom, as (1 − t)^<see cref="Power"/>
/// down its height: bands of vertex colours, so the gradient has no texture to sample.
/// </summary>
public class VerticalFade : Component, IMeshEffect
{
    // Eight bands follow the curve to within a level of 8-bit alpha.
    const int Bands = 8;

    public float Power = 1.6f;

    public void ModifyMesh(UiMesh mesh)
    {
        if (mesh.VertexCount != 4 || !mesh.IsQuadList) return;
        var r = mesh.Bounds();
        var color = mesh.GetVertex(0).Color;
        mesh.Clear();
        for (int i = 0; i < Bands; i++)
        {
            float t0 = i / (float)Bands, t1 = (i + 1) / (float)Bands;
            float top = r.YMax - t0 * r.Height, bottom = r.YMax - t1 * r.Height;
            Color upper = color.WithAlpha(color.A * MathF.Pow(1 - t0, Power)), lower = color.WithAlpha(color.A * MathF.Pow(1 - t1, Power));
            mesh.AddQuad(new(new(r.XMin, top), default, upper), new(new(r.XMax, top), default, upper),
                         new(new(r.XMax, bottom), default, lower), new(new(r.XMin, bottom), default, lower));
        }
    }
}
