using Pylo.Platform.Objects;

namespace Pylo.Platform.Ui;

/// <summary>
/// A selectable that raises <see cref="OnClick"/> when the pointer is pressed and released over
/// it (a release elsewhere, or a press that began elsewhere, does not click).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        var source = OnClick;
        OnClick = new UiEvent();
        OnClick.CopyListenersFrom(source.Listeners, context);
    }
}
