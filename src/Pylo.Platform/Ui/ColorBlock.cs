namespace Pylo.Platform.Ui;

/// <summary>
/// The tints of a selectable's states, each multiplied by <see cref="ColorMultiplier"/>, faded
/// into over <see cref="FadeDuration"/> real seconds.
/// </summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    public float ColorMultiplier, FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = Color.FromBytes(245, 245, 245),
        PressedColor = Color.FromBytes(200, 200, 200),
        SelectedColor = Color.FromBytes(245, 245, 245),
        DisabledColor = Color.FromBytes(200, 200, 200, 128),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    /// <summary>The colour of a state (before the multiplier).</summary>
    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>How a selectable shows its state.</summary>
public enum Transition { None, ColorTint }
