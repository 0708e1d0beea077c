using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

/// <summary>
/// What the UI system knows about the pointer when it calls a handler. Positions are in
/// picture pixels (origin top left), as <c>InputState.PointerPosition</c>; convert with
/// <see cref="RectTransform.PictureToLocal"/>.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the previous frame, in picture pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>The top-most raycast target under the pointer now.</summary>
    public Graphic? HitGraphic { get; internal set; }
    /// <summary>The object that received the current press.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>True between a press and its release.</summary>
    public bool IsPressed { get; internal set; }
}

/// <summary>The pointer went down over this object (or a child that is a raycast target).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
/// <summary>The pointer that went down over this object was released (anywhere).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Pressed and released over this same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>The pointer came over this object or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
/// <summary>The pointer left this object and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>The pointer moved while held, after going down over this object.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
