namespace Pylo.Platform.Input;

/// <summary>The controller buttons the game answers, named as on a standard (Xbox-layout) pad.</summary>
public enum PadButton { A, B, Start, Up, Down, Left, Right }

/// <summary>
/// A controller stands in for the keys: A is Enter (drops the block, presses the focused button),
/// B is Escape (back), Start is the Pause key (pauses a match, resumes it), and the d-pad is the
/// arrows (moves the focus, chooses in the lobby). A pad press arrives as that key's press, so
/// every screen that reads the keys reads the pad too.
/// </summary>
public static class Gamepad
{
    public static Key KeyOf(PadButton b) => b switch
    {
        PadButton.A => Key.Enter,
        PadButton.B => Key.Escape,
        PadButton.Start => Key.Pause,
        PadButton.Up => Key.Up,
        PadButton.Down => Key.Down,
        PadButton.Left => Key.Left,
        PadButton.Right => Key.Right,
        _ => throw new ArgumentOutOfRangeException(nameof(b), b, null),
    };

    public static void Press(InputState state, PadButton b) => state.PressKey(KeyOf(b));
    public static void Release(InputState state, PadButton b) => state.ReleaseKey(KeyOf(b));
}

/// <summary>
/// Reads a controller's buttons once a frame and turns each new press into its key's press
/// (<see cref="Gamepad"/>), each release into its release. The device behind it is a function
/// from button to "held", so the window reads the window library's first pad and a test any
/// pad it likes.
/// </summary>
public sealed class GamepadSource(Func<PadButton, bool?> held) : IInputSource
{
    readonly HashSet<PadButton> _down = new();

    /// <summary>True after a frame in which a pad was connected.</summary>
    public bool Connected { get; private set; }

    public void Poll(InputState state, int frame)
    {
        Connected = false;
        foreach (var b in Enum.GetValues<PadButton>())
        {
            // null: no pad connected; whatever it held is let go.
            bool? now = held(b);
            if (now != null) Connected = true;
            if (now == true && _down.Add(b)) Gamepad.Press(state, b);
            else if (now != true && _down.Remove(b)) Gamepad.Release(state, b);
        }
    }
}
