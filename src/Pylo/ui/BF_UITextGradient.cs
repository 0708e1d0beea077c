using Pylo.Platform.Ui;

namespace BF;

/// <summary>
/// A text mesh effect that colours each character with a two-colour gradient at
/// <see cref="m_angle"/> degrees: 0 runs from the bottom edge (<see cref="m_color2"/>) to the top
/// (<see cref="m_color1"/>), 90 from the left edge to the right. Multiplies the vertex colours.
/// </summary>
public class BF_UITextGradient : Component, IMeshEffect
{
    /// <summary>Colour at the far end of the gradient (t = 1).</summary>
    public Color m_color1 = Color.White;
    /// <summary>Colour at the near end of the gradient (t = 0).</summary>
    public Color m_color2 = Color.White;
    /// <summary>Direction within each character, degrees.</summary>
    public float m_angle;

    // Switching the effect on or off changes the mesh.
    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();
    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(UiMesh mesh)
    {
        var dir = BF_UIGradientUtils.RotationDir(m_angle);
        var m = BF_UIGradientUtils.LocalPositionMatrix(new Rect(0, 0, 1, 1), dir);
        var corners = BF_UIGradientUtils.VerticePositions;
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            float t = (m * corners[i % 4]).Y;
            vertices[i].Color *= Color.Lerp(m_color2, m_color1, t);
        }
    }
}
