using Pylo.Platform.Objects;
using Pylo.Platform.Ui;

namespace Pylo.Platform.Hosting;

/// <summary>
/// Put beside a full-picture graphic (a popup's dim veil): while that graphic is shown, the window
/// host lays its colour over the letterbox bars too, so that a veil dims the whole window and not
/// only the picture inside it.
/// </summary>
public sealed class LetterboxTint : Component
{
    /// <summary>The colour over the bars now: the graphic's, or clear while the graphic is hidden.</summary>
    public Color Color => GetComponent<Graphic>() is { IsActiveAndEnabled: true } g ? g.Color : new Color(0, 0, 0, 0);

    protected internal override void OnEnable() { if (GameObject.World.Host is WindowHost w) w.AddTint(this); }
    protected internal override void OnDisable() { if (GameObject.World.Host is WindowHost w) w.RemoveTint(this); }
}
