using Pylo.Platform.Ui;

namespace BF;

/// <summary>
/// A button that tints every graphic under it (icon, label, background, frame) with its state
/// colour, where the toolkit's button tints only its target graphic. The graphics are gathered
/// at the first state change (on enable) and kept: graphics added later are not tinted.
/// </summary>
public class BF_MultiImageButton : Button
{
    public Graphic[]? m_graphics;

    /// <summary>Every graphic on this object and its active descendants, gathered on first use.</summary>
    public Graphic[] Graphics => m_graphics ??= GameObject.GetComponentsInChildren<Graphic>().ToArray();

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        // The selected state (kept focus after a press) shows the colour block's selected colour.
        var stateColor = Colors.For(state);
        if (!GameObject.ActiveInHierarchy) return;
        if (Transition != Transition.ColorTint)
        {
            EngineHost.Current.ReportError(
                new NotSupportedException($"{nameof(BF_MultiImageButton)} '{Name}' supports only the colour tint transition, not {Transition}."),
                nameof(BF_MultiImageButton));
            return;
        }
        ColorTween(stateColor * Colors.ColorMultiplier, instant);
    }

    void ColorTween(Color targetColor, bool instant)
    {
        if (TargetGraphic == null) return;
        foreach (var g in Graphics)
            if (EngineObject.IsAlive(g)) g.CrossFadeColor(targetColor, instant ? 0f : Colors.FadeDuration, true, true);
    }
}
