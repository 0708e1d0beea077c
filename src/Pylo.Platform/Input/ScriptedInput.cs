using System.Numerics;

namespace Pylo.Platform.Input;

/// <summary>Input for tests: events queued for chosen frame numbers (the clock's frame count).</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly SortedDictionary<int, List<Action<InputState>>> _events = new();

    public ScriptedInput At(int frame, Action<InputState> e)
    {
        if (!_events.TryGetValue(frame, out var list)) _events[frame] = list = new();
        list.Add(e);
        return this;
    }

    /// <summary>A key pressed on <paramref name="frame"/> and released on the next frame.</summary>
    public ScriptedInput Key(int frame, Key key) =>
        At(frame, s => s.PressKey(key)).At(frame + 1, s => s.ReleaseKey(key));

    /// <summary>A controller button pressed on <paramref name="frame"/> and released on the next frame.</summary>
    public ScriptedInput Pad(int frame, PadButton button) =>
        At(frame, s => Gamepad.Press(s, button)).At(frame + 1, s => Gamepad.Release(s, button));

    /// <summary>A click: pointer down on <paramref name="frame"/>, up on the next frame.</summary>
    public ScriptedInput Click(int frame, Vector2 at) =>
        At(frame, s => s.PointerDown(at)).At(frame + 1, s => s.PointerUp(at));

    /// <summary>A tap shorter than a frame: pressed and released between the same two frames.</summary>
    public ScriptedInput Tap(int frame, Vector2 at) => At(frame, s => { s.PointerDown(at); s.PointerUp(at); });

    public ScriptedInput Text(int frame, string text) => At(frame, s => { foreach (var c in text) s.TypeChar(c); });

    public bool HasPendingAfter(int frame) => _events.Keys.Any(k => k > frame);

    /// <summary>
    /// The scripted input of <paramref name="host"/>: its input source when that is one, else a new
    /// one polled after the source it had (the players that press buttons themselves use this).
    /// </summary>
    public static ScriptedInput On(Hosting.EngineHost host)
    {
        if (host.InputSource is ScriptedInput own) return own;
        if (host.InputSource is Combined { Second: var added }) return added;
        var script = new ScriptedInput();
        host.InputSource = host.InputSource == null ? script : new Combined(host.InputSource, script);
        return script;
    }

    /// <summary>Two sources polled in turn: the one a host had, then a script added beside it.</summary>
    sealed class Combined(IInputSource first, ScriptedInput second) : IInputSource
    {
        public ScriptedInput Second => second;
        public void Poll(InputState state, int frame) { first.Poll(state, frame); second.Poll(state, frame); }
    }

    public void Poll(InputState state, int frame)
    {
        if (_events.Remove(frame, out var list))
            foreach (var e in list) e(state);
        // Events scheduled for frames that have passed still happen, late rather than never.
        foreach (var k in _events.Keys.Where(k => k < frame).ToList())
        {
            foreach (var e in _events[k]) e(state);
            _events.Remove(k);
        }
    }
}
