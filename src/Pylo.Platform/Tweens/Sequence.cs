namespace Pylo.Platform.Tweens;

/// <summary>
/// A timeline of tweens and callbacks, itself a tween (delay, loops, ease over its own time,
/// controls). Items are placed at times in seconds: <see cref="Append"/> at the current end,
/// <see cref="Join"/> alongside the last placed tween, <see cref="Insert"/> anywhere,
/// <see cref="Prepend"/> at the front (shifting the rest). A tween's own delay becomes an offset.
/// Build it before it starts playing (its first frame); adding afterwards throws.
/// </summary>
/// <example><code>
/// Tweens.Sequence()
///     .Append(icon.Transform.DOScale(1.2f, 0.2f))
///     .AppendCallback(() => Play("pop"))
///     .Append(icon.Transform.DOScale(1f, 0.2f))
///     .OnComplete(Hide);
/// </code></example>
public sealed partial class Sequence : Tween
{
    struct Item
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
        public int Order;
    }

    readonly List<Item> _items = new();
    double _lastPlaced;
    int _order;
    // Sequence-local time last run to; −1 = before the start (items at 0 still to come).
    double _local = -1;
    long _lastLeg;

    internal Sequence(TweenManager manager) : base(manager, 0f, Ease.Linear) { }

    /// <summary>Places a tween at the current end.</summary>
    public Sequence Append(Tween tween) => Insert((float)duration, tween);

    /// <summary>Places a tween at the same time as the last placed one.</summary>
    public Sequence Join(Tween tween) => Insert((float)_lastPlaced, tween);

    /// <summary>Places a tween at <paramref name="atTime"/> seconds (its own delay added).</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Adopt(tween);
        double at = Math.Max(0f, atTime) + tween.delay;
        _lastPlaced = Math.Max(0f, atTime);
        Add(new Item { At = at, Tween = tween });
        Extend(at + tween.FullDuration);
        return this;
    }

    /// <summary>Places a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        double len = tween.delay + tween.FullDuration;
        Shift(len);
        Add(new Item { At = tween.delay, Tween = tween });
        _lastPlaced = 0;
        return this;
    }

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        EnsureBuilding();
        Extend(duration + Math.Max(0f, interval));
        return this;
    }

    /// <summary>Adds empty time at the start, moving everything later.</summary>
    public Sequence PrependInterval(float interval)
    {
        EnsureBuilding();
        Shift(Math.Max(0f, interval));
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)duration, callback);

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        EnsureBuilding();
        ArgumentNullException.ThrowIfNull(callback);
        double at = Math.Max(0f, atTime);
        Add(new Item { At = at, Callback = callback });
        Extend(at);
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> at the start, before everything else there.</summary>
    public Sequence PrependCallback(Action callback)
    {
        EnsureBuilding();
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Item { At = 0, Callback = callback, Order = int.MinValue });
        return this;
    }

    void Add(Item item)
    {
        if (item.Order == 0) item.Order = ++_order;
        _items.Add(item);
    }

    void Extend(double end)
    {
        if (end > duration) duration = (float)end;
    }

    void Shift(double by)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.At += by;
            _items[i] = it;
        }
        _lastPlaced += by;
        duration = (float)(duration + by);
    }

    void EnsureBuilding()
    {
        if (started) throw new InvalidOperationException("A sequence cannot be changed once it has started.");
        if (!active) throw new InvalidOperationException("The sequence has been killed.");
    }

    void Adopt(Tween tween)
    {
        EnsureBuilding();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (!tween.active) throw new ArgumentException("The tween has been killed.", nameof(tween));
        if (tween.parent != null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (tween.started) throw new ArgumentException("The tween has already started.", nameof(tween));
        if (tween.manager != manager) throw new ArgumentException("The tween belongs to another host.", nameof(tween));
        if (tween.loops < 0)
        {
            Log.Warning("An endless tween inside a sequence runs one loop.");
            tween.loops = 1;
        }
        if (tween is Tweener { appliedEarly: true } early)
        {
            early.RestoreCaptured();
            early.valuesReady = false;
            early.appliedEarly = false;
        }
        tween.parent = this;
        tween.playing = false;
        tween.delayElapsed = tween.delay;
    }
}
