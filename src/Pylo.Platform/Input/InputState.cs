using System.Numerics;

namespace Pylo.Platform.Input;

/// <summary>
/// One frame's input. Pointer positions are in picture pixels, origin at the picture's top left
/// (the letterboxed 9:16 area, not the window).
/// </summary>
public sealed class InputState
{
    internal readonly HashSet<Key> down = new(), held = new(), up = new();
    // Keys pressed this frame while an Alt key was held (however briefly).
    internal readonly HashSet<Key> withAlt = new();
    internal readonly List<char> text = new();

    public IReadOnlySet<Key> KeysDown => down;
    public IReadOnlySet<Key> KeysHeld => held;
    public IReadOnlyList<char> TextTyped => text;

    public Vector2 PointerPosition { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }
    public bool PointerHeld { get; set; }
    public bool RightPressed { get; set; }

    /// <summary>
    /// The pointer as the device reported it, including a press taken away from the game (by an
    /// interface window under it): what an interface that took the press follows.
    /// </summary>
    public bool RawPointerPressed { get; private set; }
    public bool RawPointerReleased { get; private set; }
    public bool RawPointerHeld { get; private set; }
    public float Wheel { get; set; }

    /// <summary>Clears the per-frame edges; held keys and the pointer position stay.</summary>
    internal void BeginFrame()
    {
        down.Clear(); up.Clear(); text.Clear(); withAlt.Clear();
        PointerPressed = PointerReleased = RightPressed = false;
        RawPointerPressed = RawPointerReleased = false;
        Wheel = 0;
    }

    public void PressKey(Key k) { if (held.Add(k)) down.Add(k); }

    /// <summary>A press of <paramref name="k"/> made while an Alt key was held (Alt+Enter), even if Alt is up again by now.</summary>
    public void PressKeyWithAlt(Key k) { PressKey(k); withAlt.Add(k); }
    public void ReleaseKey(Key k) { if (held.Remove(k)) up.Add(k); }
    public void TypeChar(char c) => text.Add(c);

    public void PointerDown(Vector2 at)
    {
        PointerPosition = at;
        if (RawPointerHeld) return;
        RawPointerHeld = RawPointerPressed = true;
        PointerHeld = PointerPressed = true;
    }

    public void PointerUp(Vector2 at)
    {
        PointerPosition = at;
        if (RawPointerHeld) { RawPointerHeld = false; RawPointerReleased = true; }
        if (PointerHeld) { PointerHeld = false; PointerReleased = true; }
    }

    /// <summary>
    /// Takes a key press for the caller alone: the rest of the frame does not see it, and the key
    /// counts as released until it is pressed again.
    /// </summary>
    public bool ConsumeKey(Key k)
    {
        if (!down.Remove(k)) return false;
        held.Remove(k);
        return true;
    }

    /// <summary>Takes this frame's press away from the game: it acts on nothing, and its release is not reported.</summary>
    internal void SwallowPress()
    {
        if (!PointerPressed) return;
        PointerPressed = PointerReleased = PointerHeld = false;
    }
}
