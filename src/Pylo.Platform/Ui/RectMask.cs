using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

/// <summary>
/// Clips the graphics of this element's children to its rectangle (axis-aligned: the bounds of
/// the rectangle as placed on the canvas), so that content sliding in or out stays inside a card.
/// Masks nest: a child mask clips to the overlap with its parent's. Drawing only; hit tests are unchanged.
/// </summary>
public sealed class RectMask : Component
{
}
