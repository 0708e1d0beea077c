namespace Pylo.Platform.Ui;

/// <summary>A component that places its object's children before they are laid out and drawn.</summary>
public interface ILayoutController
{
    /// <summary><paramref name="rect"/> is the object's own rectangle (origin at its pivot).</summary>
    void ApplyLayout(Rect rect);
}
