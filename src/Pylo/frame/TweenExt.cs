using Pylo.Platform.Tweens;

namespace BF;

/// <summary>Drives every tween animation on one object at once; animations whose tween is not made yet are skipped.</summary>
public static class TweenExt
{
    static IEnumerable<TweenAnimation> Made(TweenAnimation ani) =>
        ani.GameObject.GetComponents<TweenAnimation>().Where(a => a.Tween != null);

    /// <summary>
    /// Makes the tweens an object hidden before its first frame never made, at rest (rewound);
    /// tweens already made are left as they are.
    /// </summary>
    public static void MakeAll(this TweenAnimation ani)
    {
        foreach (var a in ani.GameObject.GetComponents<TweenAnimation>())
            if (a.Tween == null) { a.CreateTween(); a.DORewind(); }
    }

    /// <summary>Plays this one tween from its start, made first where it is missing.</summary>
    public static void Replay(this TweenAnimation ani)
    {
        if (ani.Tween == null) ani.CreateTween();
        ani.DORewind();
        ani.DOPlay();
    }

    /// <summary>Plays every tween on the object from its start, making the missing ones first.</summary>
    public static void ReplayAll(this TweenAnimation ani)
    {
        ani.MakeAll();
        ani.DORewindAll();
        ani.DOPlayAll();
    }

    public static void DOPlayAll(this TweenAnimation ani) { foreach (var a in Made(ani)) a.DOPlay(); }
    public static void DORestartAll(this TweenAnimation ani) { foreach (var a in Made(ani)) a.DORestart(); }

    public static void DORestartAllByIdEx(this TweenAnimation ani, string id)
    {
        foreach (var a in Made(ani)) if (a.Id == id) a.DORestart();
    }

    public static void DORewindAll(this TweenAnimation ani) { foreach (var a in Made(ani)) a.DORewind(); }
    public static void DOPlayForwardsAll(this TweenAnimation ani) { foreach (var a in Made(ani)) a.DOPlayForward(); }
    public static void DOPlayBackwardsAll(this TweenAnimation ani) { foreach (var a in Made(ani)) a.DOPlayBackwards(); }
}
