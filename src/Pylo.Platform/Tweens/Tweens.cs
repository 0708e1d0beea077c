using System.Numerics;
using Pylo.Platform.Hosting;

namespace Pylo.Platform.Tweens;

/// <summary>
/// Entry point of the tween library for the current host (<see cref="EngineHost.Current"/>):
/// generic tweens over a getter and a setter, sequences, real-time delayed calls, and calls that
/// act on every tween of a target or id. New tweens play at once.
/// </summary>
/// <example><code>
/// Tweens.To(() => volume, v => volume = v, 0f, 1.5f).SetEase(Ease.InQuad).OnComplete(Stop);
/// Tweens.DelayedCall(1f, Restart);            // real time: runs on while the time scale is 0
/// Tweens.Kill(material);                       // stops every tween of that material where it stands
/// </code></example>
/// <remarks>
/// Inside a namespace under <c>Pylo.Platform</c> the name <c>Tweens</c> means this namespace; write
/// <c>using Tweens = Pylo.Platform.Tweens.Tweens;</c> after the file's namespace line there.
/// </remarks>
public static class Tweens
{
    /// <summary>The current host's tween manager (made on first use).</summary>
    public static TweenManager Manager => EngineHost.Current.GetSystem<TweenManager>();

    /// <summary>The current host's default ease (<see cref="Ease.OutQuad"/> unless changed).</summary>
    public static Ease DefaultEase { get => Manager.DefaultEase; set => Manager.DefaultEase = value; }

    /// <summary>Tweens a float from its current value to <paramref name="endValue"/> over <paramref name="duration"/> seconds.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Made(new FloatTweener(Manager, getter, setter, endValue, duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Made(new Vector2Tweener(Manager, getter, setter, endValue, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Made(new Vector3Tweener(Manager, getter, setter, endValue, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Made(new ColorTweener(Manager, getter, setter, endValue, duration));

    /// <summary>Tweens Euler angles (degrees); <see cref="RotateMode.Fast"/> turns each axis the shorter way.</summary>
    public static Tweener<Vector3> ToEuler(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration,
        RotateMode mode = RotateMode.Fast)
        => Made(new EulerTweener(Manager, getter, setter, endValue, duration, mode));

    /// <summary>A new empty sequence (plays once built; see <see cref="Tweens.Sequence"/>).</summary>
    public static Sequence Sequence() => Manager.Register(new Sequence(Manager));

    /// <summary>
    /// Runs <paramref name="callback"/> after <paramref name="delay"/> seconds; real seconds by
    /// default, so it runs while the time scale is 0. Kill the returned tween to cancel it.
    /// </summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Sequence().AppendInterval(delay).AppendCallback(callback);
        s.unscaled = ignoreTimeScale;
        return s;
    }

    /// <summary>Kills every tween with this target or id; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
        => Manager.ForEach(targetOrId ?? throw new ArgumentNullException(nameof(targetOrId)), t => t.Kill(complete));

    public static int KillAll(bool complete = false) => Manager.ForEach(null, t => t.Kill(complete));

    public static int Complete(object targetOrId) => Manager.ForEach(targetOrId, static t => t.Complete());
    public static int Pause(object targetOrId) => Manager.ForEach(targetOrId, static t => t.Pause());
    public static int Play(object targetOrId) => Manager.ForEach(targetOrId, static t => t.Play());
    public static int Restart(object targetOrId) => Manager.ForEach(targetOrId, static t => t.Restart());
    public static int Rewind(object targetOrId) => Manager.ForEach(targetOrId, static t => t.Rewind());

    /// <summary>Whether an active tween has this target or id.</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false)
        => Manager.IsTweening(targetOrId, alsoCheckIfPlaying);

    /// <summary>Active tweens that are playing.</summary>
    public static int TotalPlaying() => Manager.TotalPlaying();

    static T Made<T>(T t) where T : Tweener
    {
        t.manager.Register(t);
        // A zero-length tween shows its end at once, not a frame later; it completes at the next update.
        if (t.duration <= 0)
        {
            t.EnsureValues();
            t.appliedEarly = true;
            t.manager.muted++;
            try { t.MoveTo(0); t.started = false; }
            finally { t.manager.muted--; }
        }
        return t;
    }
}
