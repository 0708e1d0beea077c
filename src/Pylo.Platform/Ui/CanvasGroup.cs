using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

/// <summary>
/// Settings for a whole branch of the UI: <see cref="Alpha"/> multiplies the drawn alpha of
/// every graphic below, <see cref="Interactable"/> false disables the selectables below, and
/// <see cref="BlocksRaycasts"/> false lets pointer hits pass through the graphics below.
/// Nested groups combine.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group on and above <paramref name="t"/> allows interaction.</summary>
    internal static bool AllowsInteraction(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            foreach (var c in p.GameObject.components)
                if (c is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        return true;
    }
}
