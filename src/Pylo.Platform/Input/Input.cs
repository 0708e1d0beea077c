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
}
