namespace Pylo.Platform.Audio;

public sealed partial class AudioManager
{
    /// <summary>Fades every started voice of the group to silence over real <paramref name="seconds"/>, then stops it; waiting voices are dropped.</summary>
    public void FadeOutAllOfSound(string group, float seconds)
    {
        var g = Group(group, "fade out");
        if (g == null) return;
        Unqueue(q => q == g);
        foreach (var v in VoicesOf(g)) v.FadeOut(seconds);
        _voices.RemoveAll(v => v.IsFinished);
    }

    /// <summary>
    /// Moves the group's volume to <paramref name="target"/> over real <paramref name="seconds"/>
    /// (0 = at once) and leaves it there; <paramref name="completed"/> runs once when it arrives.
    /// A later fade or volume set on the group replaces this one, whose callback then never runs.
    /// </summary>
    public void FadeSoundGroupToVolume(string group, float target, float seconds, Action? completed = null)
    {
        var g = Group(group, "fade group");
        if (g == null) return;
        target = Math.Clamp(target, 0f, 1f);
        if (seconds <= 0f)
        {
            g.Volume = target;
            completed?.Invoke();
            return;
        }
        g.Fade = new GroupFade(g.Volume, target, Host.Clock.UnscaledTimeAsDouble, seconds, completed);
    }

    void TickFades()
    {
        double now = Host.Clock.UnscaledTimeAsDouble;
        List<Action>? done = null;
        foreach (var g in _groups.Values)
        {
            if (g.Fade is not { } f) continue;
            g.SetVolume(f.ValueAt(now));
            if (!f.IsDoneAt(now)) continue;
            g.Fade = null;
            if (f.Completed != null) (done ??= new()).Add(f.Completed);
        }
        // After the loop: a callback may start another fade or change the groups.
        if (done == null) return;
        foreach (var a in done)
        {
            try { a(); }
            catch (Exception e) { Host.ReportError(e, "audio fade callback"); }
        }
    }
}
