using Pylo.Platform.Input;

namespace Pylo.Platform.Ui;

public sealed partial class UiSystem
{
    bool _keyFocus;

    /// <summary>The focus group that takes the keys now (the one enabled last that has a button to offer), or null.</summary>
    public FocusGroup? ActiveFocusGroup
    {
        get
        {
            for (int i = focusGroups.Count - 1; i >= 0; i--)
                if (focusGroups[i].CanTakeKeys) return focusGroups[i];
            return null;
        }
    }

    /// <summary>
    /// The active focus group's keys: Tab (Shift+Tab back) and the arrows move the focus, Enter
    /// without Alt presses; each key it uses is taken from the rest of the frame. A pointer press
    /// hides the ring until the next move.
    /// </summary>
    void Navigate(InputState input)
    {
        var group = ActiveFocusGroup;
        foreach (var g in focusGroups) if (g != group) g.ShowRing(false);
        if (input.PointerPressed)
        {
            // The pointer took over: Enter goes back to pressing the default button.
            _keyFocus = false;
            foreach (var g in focusGroups) g.ClearFocus();
        }
        if (group == null) return;
        int step = 0;
        bool back = input.KeysHeld.Contains(Key.LeftShift) || input.KeysHeld.Contains(Key.RightShift);
        if (input.ConsumeKey(Key.Tab)) step = back ? -1 : 1;
        if (input.ConsumeKey(Key.Right) | input.ConsumeKey(Key.Down)) step = 1;
        if (input.ConsumeKey(Key.Left) | input.ConsumeKey(Key.Up)) step = -1;
        // The first key shows where the focus stands (the default button); the next ones move it.
        if (step != 0 || _keyFocus) group.Move(group.Focused == null ? 0 : step);
        if (step != 0) _keyFocus = true;
        if (Input.Input.IsConfirm(input) && group.Press())
        {
            input.ConsumeKey(Key.Enter);
            input.ConsumeKey(Key.KeypadEnter);
        }
        group.ShowRing(_keyFocus);
    }
}
