namespace Pylo.Platform.Objects;

/// <summary>
/// Components registered for one frame hook. Removal leaves a hole so iteration can go on while
/// hooks enable, disable or destroy components; holes are squeezed out between passes.
/// </summary>
internal sealed class HookList
{
    readonly List<Component?> _items = new();
    readonly int _kind;
    int _holes;
    int _iterating;

    public HookList(int kind) { _kind = kind; }

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        if (c.slots[_kind] >= 0) return;
        c.slots[_kind] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int i = c.slots[_kind];
        if (i < 0) return;
        _items[i] = null;
        c.slots[_kind] = -1;
        _holes++;
    }

    /// <summary>Calls <paramref name="action"/> on each component present when the pass began.</summary>
    public void ForEach(Action<Component> action)
    {
        _iterating++;
        try
        {
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c != null) action(c);
            }
        }
        finally { _iterating--; }
        if (_iterating == 0 && _holes > 0 && _holes * 4 >= _items.Count) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c.slots[_kind] = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
