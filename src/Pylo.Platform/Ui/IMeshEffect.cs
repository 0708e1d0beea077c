namespace Pylo.Platform.Ui;

/// <summary>
/// A component beside a graphic that changes its mesh each time the mesh is built (a text
/// gradient, a shadow). Call <see cref="Graphic.SetVerticesDirty"/> when the effect's settings change.
/// </summary>
public interface IMeshEffect
{
    void ModifyMesh(UiMesh mesh);
}
