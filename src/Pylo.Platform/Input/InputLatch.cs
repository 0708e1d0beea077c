using System.Numerics;

namespace Pylo.Platform.Input;

/// <summary>
/// Input gathered by several polls between two frames, handed to the frame after it happened.
/// Pointer edges keep their order: a press and its release inside one frame make one tap, and a
/// second press (of the pointer, or of the same key) waits for the next frame, so no press is
/// lost and none counts twice.
/// </summary>
public sealed class InputLatch
{
    readonly Queue<(bool Down, Vector2 At)> _pointer = new();
    readonly List<(Key Key, bool Alt)> _keys = new();
    readonly List<char> _chars = new();
    bool _right;
    float _wheel;

    public int PendingPointerEdges => _pointer.Count;

    public void PointerDown(Vector2 at) => _pointer.Enqueue((true, at));
    public void PointerUp(Vector2 at) => _pointer.Enqueue((false, at));
    /// <summary>A key went down; <paramref name="withAlt"/>: an Alt key was down with it.</summary>
    public void KeyPressed(Key k, bool withAlt = false) => _keys.Add((k, withAlt));
    public void CharTyped(char c) => _chars.Add(c);
    public void RightPressed() => _right = true;
    public void Wheel(float delta) => _wheel += delta;

    /// <summary>Moves what is due into this frame's <paramref name="state"/>.</summary>
    public void ApplyTo(InputState state)
    {
        int due = 0;
        for (; due < _keys.Count; due++)
        {
            var (k, alt) = _keys[due];
            if (state.down.Contains(k)) break; // pressed again within the frame: the next frame gets it
            if (state.held.Contains(k)) state.ReleaseKey(k); // a new press means a release in between
            if (alt) state.PressKeyWithAlt(k); else state.PressKey(k);
        }
        _keys.RemoveRange(0, due);
        foreach (var c in _chars) state.TypeChar(c);
        _chars.Clear();
        state.RightPressed |= _right;
        _right = false;
        state.Wheel += _wheel;
        _wheel = 0;
        while (_pointer.Count > 0)
        {
            var (down, at) = _pointer.Peek();
            if (down && state.PointerPressed) break; // one press per frame; the next one waits
            _pointer.Dequeue();
            if (down) state.PointerDown(at); else state.PointerUp(at);
        }
    }

    public void Clear()
    {
        _pointer.Clear(); _keys.Clear(); _chars.Clear();
        _right = false; _wheel = 0;
    }
}
