using System.Numerics;

namespace Pylo.Platform.Input;

/// <summary>The current host's input for this frame.</summary>
public static class Input
{
    static InputState S => Hosting.EngineHost.Current.InputState;

    public static bool GetKeyDown(Key k) => S.down.Contains(k);
    public static bool GetKey(Key k) => S.held.Contains(k);
    public static bool GetKeyUp(Key k) => S.up.Contains(k);
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    public static bool PointerHeld => S.PointerHeld;
    public static Vector2 PointerPosition => S.PointerPosition;

    /// <summary>Enter (or the keypad's) went down with no Alt held: Alt+Enter is the window's, never a button's.</summary>
    public static bool ConfirmPressed => IsConfirm(S);

    // A quick chord can be over before the frame reads it: the press itself remembers its Alt.
    public static bool IsConfirm(InputState s) =>
        (s.down.Contains(Key.Enter) && !s.withAlt.Contains(Key.Enter) || s.down.Contains(Key.KeypadEnter) && !s.withAlt.Contains(Key.KeypadEnter))
        && !s.held.Contains(Key.LeftAlt) && !s.held.Contains(Key.RightAlt);
}
