namespace Pylo.Platform.Ui;

/// <summary>Nine-way alignment of text, or of a block of children, inside a rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class TextAnchorExt
{
    /// <summary>Horizontal share: 0 left, 0.5 centre, 1 right.</summary>
    public static float X(this TextAnchor a) => (int)a % 3 * 0.5f;
    /// <summary>Vertical share measured downward: 0 upper, 0.5 middle, 1 lower.</summary>
    public static float FromTop(this TextAnchor a) => (int)a / 3 * 0.5f;
}
