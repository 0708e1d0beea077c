/*
 * Plays a built sequence. Apply turns a position in seconds, counted across loops, into a leg and
 * a time within it; RunTo then takes the playhead there, stepping child tweens and firing the
 * callbacks it crosses. _local and _lastLeg hold the playhead between calls, so a step covers only
 * the stretch since the last one. OnStartup has to sort _items first, since RunTo depends on their
 * order.
 */
namespace Pylo.Platform.Tweens;

public sealed partial class Sequence
{
    /// <summary>
    /// List.Sort is not stable, so Order settles equal times; the int.MinValue from PrependCallback
    /// puts that callback first at 0.
    /// </summary>
    private protected override void OnStartup()
    {
        // Stable order by time, ties in the order placed.
        _items.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        _local = -1;
        _lastLeg = 0;
    }

    private protected override void Apply(double p)
    {
        var (leg, frac) = Locate(p);
        double local = LocalAt(p, leg, frac);
        if (leg != _lastLeg)
        {
            if (leg > _lastLeg)
            {
                // Finishes the old leg so its remaining callbacks fire: with duration 2 and
                // Restart, a step from 1.5 to 2.5 runs to 2, resets to -1, then runs to 0.5.
                RunTo(IsReversedLeg(_lastLeg) ? 0 : duration);
                // A callback fired by RunTo may have killed the sequence.
                if (!active) return;
                if (loopType != LoopType.Yoyo) ResetChildren();
            }
            else
            {
                RunTo(IsReversedLeg(_lastLeg) ? duration : 0);
                if (!active) return;
                if (loopType != LoopType.Yoyo)
                {
                    // Entering the previous loop from its end: children jump there silently.
                    manager.muted++;
                    try { ResetChildren(); RunTo(duration); }
                    finally { manager.muted--; }
                }
            }
            _lastLeg = leg;
        }
        RunTo(local);
    }

    double LocalAt(double p, long leg, double frac)
    {
        if (ease == Ease.Linear)
        {
            // Exact in seconds, so items placed at whole times are reached exactly.
            double inLeg = frac >= 1 ? duration : Math.Clamp(p - leg * (double)duration, 0, duration);
            // With duration 2, p 2.5 and leg 1, inLeg is 0.5, and a reversed leg gives 1.5.
            return IsReversedLeg(leg) ? duration - inLeg : inLeg;
        }
        float t = (float)frac;
        if (IsReversedLeg(leg)) t = 1f - t;
        // The end returns duration itself, so rounding in the curve cannot leave the last items
        // unreached.
        return t >= 1f ? duration : duration * (double)EaseFunctions.Evaluate(ease, t);
    }

    /// <summary>Moves every item from the last local time to <paramref name="to"/>, in time order.</summary>
    void RunTo(double to)
    {
        double from = _local;
        if (to == from) return;
        if (to > from)
        {
            for (int i = 0; i < _items.Count && active; i++)
            {
                var it = _items[i];
                if (it.Callback != null)
                {
                    // The start is excluded, so a callback where the last step stopped does not
                    // fire again; a start of -1 lets those at 0 fire.
                    if (from < it.At && it.At <= to) Fire(it.Callback);
                    continue;
                }
                var c = it.Tween!;
                if (!c.active) continue;
                double f = c.FullDuration, s = it.At;
                if (to < s || (f > 0 ? from >= s + f : from >= s)) continue;
                // Capped so a long step lands on the tween's end: 0.5 s placed at 1, stepped from
                // 0.9 to 2, gets 0.5.
                c.ChildMoveTo(Math.Min(to - s, f));
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0 && active; i--)
            {
                var it = _items[i];
                if (it.Callback != null)
                {
                    // Excluding from here keeps a Yoyo turn from firing a callback at the turning
                    // point twice.
                    if (to <= it.At && it.At < from) Fire(it.Callback);
                    continue;
                }
                var c = it.Tween!;
                if (!c.active) continue;
                double f = c.FullDuration, s = it.At;
                if (from < s || to >= s + f) continue;
                if (to < s) c.ResetToStart();
                else c.ChildMoveTo(to - s);
            }
        }
        _local = to;
    }

    void ResetChildren()
    {
        // Latest first, so where two items share a target the earliest start value wins.
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i].Tween is { active: true } c) c.ResetToStart();
        _local = -1;
    }

    internal override void ResetToStart()
    {
        position = 0;
        complete = false;
        // Before OnStartup this sequence has moved no child, so there is nothing to rewind.
        if (!started) return;
        ResetChildren();
        _lastLeg = 0;
    }

    private protected override void OnKilled()
    {
        foreach (var it in _items) it.Tween?.Discard();
    }
}
