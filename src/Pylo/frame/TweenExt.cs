using Pylo.Platform.Tweens;

namespace BF;

/// <summary>Drives every tween animation on one object at once; animations whose tween is not made yet are skipped.</summary>
public static class TweenExt
{
    static IEnumerable<TweenAnimation> Made(TweenAnimation ani) =>
        ani.GameObject.GetComponents<TweenAnimation>().Where(a => a.Tween != null);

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
