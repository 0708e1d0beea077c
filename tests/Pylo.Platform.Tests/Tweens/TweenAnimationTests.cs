/*
 * Checks the TweenAnimation component, which turns its settings into a tween on its own game
 * object. A test adds the component and sets its fields before the first host.Step, since the
 * tween is made from them when the component starts during that step. After that the tests drive
 * it through the DO methods and read the transform, colour or material it animates. The two nested
 * components supply the colour and material targets.
 */
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Pylo.Platform.Tweens;

namespace Pylo.Platform.Tests.Tweens;

public class TweenAnimationTests
{
    /// <summary>
    /// Starts opaque white, so a fade to 0 has a visible start value of 1 to be rewound to.
    /// </summary>
    sealed class Graphic : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>
    /// Offers a material but no IColorTarget, which leaves the material as the thing a colour
    /// animation can reach.
    /// </summary>
    sealed class Renderer : Component, IMaterialTarget
    {
        public Material? Material { get; } = new("m", new Color(1, 0, 0, 1));
    }

    /// <summary>
    /// Linear easing makes the expected scale 1 + (to - 1) * elapsed / duration. AutoPlay keeps its
    /// default, so the animation starts by itself unless the caller turns that off before the first
    /// step.
    /// </summary>
    static TweenAnimation Scale(GameObject go, float to, float duration)
    {
        var a = go.AddComponent<TweenAnimation>();
        a.AnimationType = TweenAnimationType.Scale;
        a.UniformScale = true;
        a.EndValueFloat = to;
        a.Duration = duration;
        a.Ease = Ease.Linear;
        return a;
    }

    [Fact]
    public void Plays_by_itself_once_started_and_raises_OnComplete()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var go = new GameObject("label");
        var a = Scale(go, 2f, 1f);
        int completes = 0;
        a.OnComplete += () => completes++;
        // The component has not started before the first step, so there is no tween yet.
        Assert.Null(a.Tween);
        host.Step(2);
        Assert.NotNull(a.Tween);
        Assert.InRange(go.Transform.LocalScale.X, 1.2f, 1.6f);
        // Five frames make 1.25 s, past the 1 s duration, so the scale must stand exactly on its
        // end value rather than overshoot.
        host.Step(3);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.Equal(1, completes);
        Assert.False(a.Tween!.IsActive()); // auto-kill by default
    }

    [Fact]
    public void Without_auto_play_it_waits_for_DOPlay()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var go = new GameObject("label");
        var a = Scale(go, 2f, 1f);
        a.AutoPlay = false;
        host.Step(4);
        // The tween is created even without auto-play; it stays paused at its start value.
        Assert.NotNull(a.Tween);
        Assert.False(a.Tween!.IsPlaying());
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        a.DOPlay();
        host.Step(2);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void Rewind_then_play_replays_from_the_start_even_after_the_tween_killed_itself()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var go = new GameObject("gain");
        var g = go.AddComponent<Graphic>();
        var fade = go.AddComponent<TweenAnimation>();
        fade.AnimationType = TweenAnimationType.Fade;
        fade.EndValueFloat = 0f;
        fade.Duration = 0.5f;
        fade.Ease = Ease.Linear;
        var pop = Scale(go, 3f, 0.5f);
        int completes = 0;
        fade.OnComplete += () => completes++;

        host.Step(3);
        Assert.Equal(0f, g.Color.A);
        Assert.Equal(3f, go.Transform.LocalScale.X);
        // Both 0.5 s tweens finished and killed themselves within the three frames, yet DORewind
        // must still restore the values from before the animation. The loop covers both components
        // on the object, the fade and the scale.
        foreach (var a in go.GetComponents<TweenAnimation>()) a.DORewind();
        Assert.Equal(1f, g.Color.A);
        Assert.Equal(1f, go.Transform.LocalScale.X);
        host.Step(2);
        Assert.Equal(1f, g.Color.A); // rewound means paused
        foreach (var a in go.GetComponents<TweenAnimation>()) a.DOPlay();
        host.Step();
        // One frame is half of the 0.5 s duration: alpha goes from 1 to 0.5 and scale from 1 to 2
        // on its way to 3.
        Assert.Equal(0.5f, g.Color.A, 5);
        Assert.Equal(2f, go.Transform.LocalScale.X, 5);
        host.Step();
        Assert.Equal(2, completes);

        // The same while the tween is still alive, part-way through.
        pop.DORestart();
        host.Step();
        pop.DORewind();
        Assert.Equal(1f, go.Transform.LocalScale.X);
    }

    [Fact]
    public void Fade_and_color_reach_a_material_when_there_is_no_colour_target()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var go = new GameObject("flash");
        var r = go.AddComponent<Renderer>();
        var a = go.AddComponent<TweenAnimation>();
        a.AnimationType = TweenAnimationType.Color;
        a.EndValueColor = new Color(0, 0, 1, 0);
        a.Duration = 0.5f;
        a.Ease = Ease.Linear;
        host.Step(); // made at start, it already advances in that frame's tween update
        // After 0.25 s of 0.5 s each channel, alpha included, is halfway between (1, 0, 0, 1) and
        // (0, 0, 1, 0).
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), r.Material!.Color);
    }

    [Fact]
    public void By_id_calls_reach_only_the_matching_animations_of_the_object()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var go = new GameObject("x");
        var grow = Scale(go, 2f, 1f);
        grow.Id = "grow";
        grow.AutoPlay = false;
        var move = go.AddComponent<TweenAnimation>();
        // The animation type and duration keep their defaults. The last assertion depends on them:
        // X reaches 2 of 4 after 0.5 s, so the default moves the position over 1 s.
        move.EndValueV3 = new Vector3(4, 0, 0);
        move.Id = "move";
        move.AutoPlay = false;
        move.Ease = Ease.Linear;
        host.Step();
        // Called on the other component on purpose: the id is looked up among the animations of
        // the object, not just the one receiving the call.
        move.DOPlayById("grow");
        host.Step(2);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 5);
        Assert.Equal(0f, go.Transform.Position.X);
        grow.DORestartById("move");
        host.Step(2);
        Assert.Equal(2f, go.Transform.Position.X, 5);
    }

    [Fact]
    public void From_relative_and_delay_settings_are_honoured()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var go = new GameObject("x");
        go.Transform.Position = new Vector3(1, 0, 0);
        var a = go.AddComponent<TweenAnimation>();
        a.EndValueV3 = new Vector3(0, 2, 0);
        a.IsRelative = true;
        a.IsFrom = true;
        a.Delay = 0.5f;
        a.Duration = 1f;
        a.Ease = Ease.Linear;
        host.Step();
        Assert.Equal(new Vector3(1, 2, 0), go.Transform.Position); // from (current + offset), at once
        host.Step();
        Assert.Equal(new Vector3(1, 2, 0), go.Transform.Position); // the delay just ended
        host.Step(2);
        // The way back runs from (1, 2, 0) to the original (1, 0, 0), so half of the 1 s duration
        // leaves Y at 1.
        Assert.Equal(new Vector3(1, 1, 0), go.Transform.Position);
    }

    [Fact]
    public void Destroying_the_object_kills_its_animation()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var a = Scale(go, 2f, 1f);
        host.Step();
        // The tween is held separately so its state can still be checked after the component's
        // object is gone.
        var t = a.Tween!;
        EngineObject.Destroy(go);
        host.Step();
        Assert.False(t.IsActive());
        Assert.Equal(0, host.GetSystem<TweenManager>().TotalActive());
    }
}
