using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tweens;

/// <summary>
/// A host's tweens: advances them in the Update phase (after routines and delayed calls), scaled
/// tweens by the frame's scaled delta (nothing while the time scale is 0), independent ones
/// (<see cref="TweenSettingsExtensions.SetUpdate"/>) by the real delta. A tween made earlier in a
/// frame (in a hook, a routine, a start) already advances by that frame's delta; one made during the
/// tween update itself (in a tween callback) starts moving the next frame. Reach it with <c>host.GetSystem&lt;TweenManager&gt;()</c>
/// or through <see cref="Tweens"/>.
/// </summary>
/// <remarks>
/// The per-frame update allocates nothing. A tween whose target is a destroyed engine object is
/// killed (OnKill runs) at the next update; a tween whose setter or callback throws is killed and
/// the error reported to the host.
/// </remarks>
public sealed class TweenManager : FrameSystem
{
    readonly List<Tween> _tweens = new(256);
    internal int muted;

    /// <summary>The ease of tweeners made without one (<see cref="Ease.OutQuad"/>).</summary>
    public Ease DefaultEase { get; set; } = EaseFunctions.LibraryDefault;

    /// <summary>Whether new tweens kill themselves on completion (true).</summary>
    public bool DefaultAutoKill { get; set; } = true;

    internal T Register<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    protected internal override void Update()
    {
        float scaled = Host.Clock.ScaledFrameDelta, real = Host.Clock.UnscaledDeltaTime;
        int count = _tweens.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.active || t.parent != null) continue;
                try
                {
                    if (t.TargetDestroyed) { t.KillCore(); continue; }
                    if (t.playing) t.Tick(t.unscaled ? real : scaled);
                }
                catch (Exception e)
                {
                    t.Discard();
                    Host.ReportError(e, "tween");
                }
            }
        }
        finally { Compact(); }
    }

    /// <summary>Drops killed tweens and those taken into sequences, keeping order.</summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.active && t.parent == null) _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Top-level tweens that are active and playing.</summary>
    public int TotalPlaying()
    {
        int n = 0;
        foreach (var t in _tweens) if (t.active && t.parent == null && t.playing) n++;
        return n;
    }

    /// <summary>Top-level tweens that are active (playing or paused).</summary>
    public int TotalActive()
    {
        int n = 0;
        foreach (var t in _tweens) if (t.active && t.parent == null) n++;
        return n;
    }

    /// <summary>Whether an active top-level tween has this target or id (and, if asked, is playing).</summary>
    public bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
    {
        foreach (var t in _tweens)
            if (t.active && t.parent == null && t.Matches(targetOrId) && (!alsoCheckIfPlaying || t.playing)) return true;
        return false;
    }

    /// <summary>Applies <paramref name="action"/> to every active top-level tween matching (all when null); returns how many.</summary>
    internal int ForEach(object? targetOrId, Action<Tween> action)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.active || t.parent != null || (targetOrId != null && !t.Matches(targetOrId))) continue;
            action(t);
            n++;
        }
        return n;
    }

    public override void Dispose()
    {
        foreach (var t in _tweens) t.Discard();
        _tweens.Clear();
    }
}
