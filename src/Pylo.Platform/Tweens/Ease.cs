namespace Pylo.Platform.Tweens;

/// <summary>
/// Easing curves (the standard Penner set). Every curve maps 0 to 0 and 1 to 1; Back and Elastic
/// overshoot in between. <see cref="Unset"/> means the manager's default (<see cref="TweenManager.DefaultEase"/>).
/// </summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween with more than one loop runs its later loops.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops run backwards, so loops alternate there and back; each leg counts as a loop.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last ended, adding (end − start) once per loop.</summary>
    Incremental,
}
