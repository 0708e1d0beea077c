using System.Numerics;
using Pylo.Platform.Objects;

namespace Pylo.Platform.Tweens;

/// <summary>What a <see cref="TweenAnimation"/> animates.</summary>
public enum TweenAnimationType
{
    /// <summary>World position to <see cref="TweenAnimation.EndValueV3"/>.</summary>
    Move,
    /// <summary>Local position to <see cref="TweenAnimation.EndValueV3"/>.</summary>
    LocalMove,
    /// <summary>Local scale to <see cref="TweenAnimation.EndValueV3"/> (or <see cref="TweenAnimation.EndValueFloat"/> on all axes when <see cref="TweenAnimation.UniformScale"/>).</summary>
    Scale,
    /// <summary>World rotation to Euler degrees <see cref="TweenAnimation.EndValueV3"/>.</summary>
    Rotate,
    /// <summary>Local rotation to Euler degrees <see cref="TweenAnimation.EndValueV3"/>.</summary>
    LocalRotate,
    /// <summary>Alpha of the colour target (or material "_Color") to <see cref="TweenAnimation.EndValueFloat"/>.</summary>
    Fade,
    /// <summary>Colour of the colour target (or material "_Color") to <see cref="TweenAnimation.EndValueColor"/>.</summary>
    Color,
}

/// <summary>
/// A tween configured as data on an object (a layout sets the fields before the object wakes).
/// The tween is made at start (played unless <see cref="AutoPlay"/> is off) or on demand by the DO…
/// calls; <see cref="Tween"/> is null until then. Fade and Color act on the object's
/// <see cref="IColorTarget"/>, else on the material of its <see cref="IMaterialTarget"/>.
/// </summary>
/// <remarks>
/// The target's value when the tween is first made is remembered: once an auto-killed tween has
/// finished, <see cref="DORewind"/> and <see cref="DORestart"/> put that value back and make the tween
/// again, so an element can always be replayed with DORewind then DOPlay.
/// </remarks>
/// <example><code>
/// var a = label.AddComponent&lt;TweenAnimation&gt;();
/// a.AnimationType = TweenAnimationType.Scale; a.UniformScale = true; a.EndValueFloat = 1.3f;
/// a.Duration = 0.3f; a.Loops = 2; a.LoopType = LoopType.Yoyo;
/// a.OnComplete += () => label.SetActive(false);
/// // later: a.DORewind(); a.DOPlay();
/// </code></example>
public sealed partial class TweenAnimation : Component
{
    Action? _restore;
    Action? _raiseComplete;

    public TweenAnimationType AnimationType { get; set; } = TweenAnimationType.Move;
    /// <summary>The object animated; null for this component's own object.</summary>
    public GameObject? TargetObject { get; set; }
    public Vector3 EndValueV3 { get; set; }
    public float EndValueFloat { get; set; }
    public Color EndValueColor { get; set; } = Color.White;
    /// <summary>For <see cref="TweenAnimationType.Scale"/>: scale every axis to <see cref="EndValueFloat"/>.</summary>
    public bool UniformScale { get; set; }
    public bool IsRelative { get; set; }
    /// <summary>Run from the end value to the value the target has when the tween is made.</summary>
    public bool IsFrom { get; set; }
    /// <summary>Seconds per loop.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Seconds before the first loop.</summary>
    public float Delay { get; set; }
    public Ease Ease { get; set; } = EaseFunctions.LibraryDefault;
    /// <summary>Loops (−1 endless).</summary>
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; } = LoopType.Restart;
    public string Id { get; set; } = "";
    public bool AutoPlay { get; set; } = true;
    public bool AutoKill { get; set; } = true;
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Raised each time the tween completes.</summary>
    public event Action? OnComplete;

    /// <summary>The tween, null until made (at start or by a DO… call); may have been killed since.</summary>
    public Tween? Tween { get; private set; }

    protected internal override void Start()
    {
        if (Tween != null) return;
        CreateTween();
        if (!AutoPlay) Tween?.Pause();
    }

    protected internal override void OnDestroy() => Tween?.Kill();

    /// <summary>Makes the tween from the current settings and values (killing a previous one); it plays at once.</summary>
    public Tween? CreateTween()
    {
        if (Tween is { } old && old.IsActive()) old.Kill();
        var go = TargetObject ?? GameObject;
        _restore ??= Snapshot(go);
        var t = Make(go);
        if (t == null)
        {
            Log.Warning($"Tween animation on '{Name}': nothing to animate ({AnimationType}).");
            return null;
        }
        t.SetEase(Ease).SetLoops(Loops, LoopType).SetDelay(Delay).SetUpdate(IgnoreTimeScale).SetAutoKill(AutoKill)
            .SetId(string.IsNullOrEmpty(Id) ? null : Id);
        if (IsRelative) t.SetRelative();
        if (IsFrom) t.From();
        t.OnComplete(_raiseComplete ??= () => OnComplete?.Invoke());
        Tween = t;
        return t;
    }

    Tweener? Make(GameObject go)
    {
        var tr = go.Transform;
        switch (AnimationType)
        {
            case TweenAnimationType.Move: return tr.DOMove(EndValueV3, Duration);
            case TweenAnimationType.LocalMove: return tr.DOLocalMove(EndValueV3, Duration);
            case TweenAnimationType.Scale: return tr.DOScale(UniformScale ? new Vector3(EndValueFloat) : EndValueV3, Duration);
            case TweenAnimationType.Rotate: return tr.DORotate(EndValueV3, Duration);
            case TweenAnimationType.LocalRotate: return tr.DOLocalRotate(EndValueV3, Duration);
            case TweenAnimationType.Fade:
                if (go.GetComponent<IColorTarget>() is { } fg) return fg.DOFade(EndValueFloat, Duration);
                return MaterialOf(go)?.DOFade(EndValueFloat, Duration);
            case TweenAnimationType.Color:
                if (go.GetComponent<IColorTarget>() is { } cg) return cg.DOColor(EndValueColor, Duration);
                return MaterialOf(go)?.DOColor(EndValueColor, Duration);
            default: return null;
        }
    }

    static Rendering.Material? MaterialOf(GameObject go) => go.GetComponent<IMaterialTarget>()?.Material;

    /// <summary>A way back to the target's present value of the animated property.</summary>
    Action? Snapshot(GameObject go)
    {
        var tr = go.Transform;
        switch (AnimationType)
        {
            case TweenAnimationType.Move: { var v = tr.Position; return () => tr.Position = v; }
            case TweenAnimationType.LocalMove: { var v = tr.LocalPosition; return () => tr.LocalPosition = v; }
            case TweenAnimationType.Scale: { var v = tr.LocalScale; return () => tr.LocalScale = v; }
            case TweenAnimationType.Rotate: { var v = tr.Rotation; return () => tr.Rotation = v; }
            case TweenAnimationType.LocalRotate: { var v = tr.LocalRotation; return () => tr.LocalRotation = v; }
            case TweenAnimationType.Fade or TweenAnimationType.Color:
                if (go.GetComponent<IColorTarget>() is { } g) { var c = g.Color; return () => g.Color = c; }
                if (MaterialOf(go) is { } m) { var c = m.Color; return () => m.Color = c; }
                return null;
            default: return null;
        }
    }
}
