/*
 * Checks the tween shortcuts on materials and transforms by stepping a headless host with a fixed
 * frame time. In the colour and rotation tests one step is 0.25 s of a linear 0.5 s tween, so the
 * expected values lie exactly halfway.
 */
using System.Numerics;
using Pylo.Platform.Hosting;
using Pylo.Platform.Objects;
using Pylo.Platform.Rendering;
using Pylo.Platform.Tweens;

namespace Pylo.Platform.Tests.Tweens;

public class ExtensionTests
{
    [Fact]
    public void Material_fade_changes_only_the_alpha_of_the_named_colour()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var m = new Material();
        m.SetColor("_Color2", new Color(0.2f, 0.4f, 0.6f, 1f));
        m.DOFade(0f, "_Color2", 0.5f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), m.GetColor("_Color2"));
        // The fade must not create the "_Color" entry on a material that never had it.
        Assert.False(m.HasColor("_Color"));
    }

    [Fact]
    public void Rotation_takes_the_short_way_round_unless_asked_otherwise()
    {
        using var host = new HeadlessHost(frameDelta: 0.25f);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.LocalEulerAngles = new Vector3(0, 350, 0);
        b.LocalEulerAngles = new Vector3(0, 350, 0);
        a.DOLocalRotate(new Vector3(0, 10, 0), 0.5f).SetEase(Ease.Linear);
        b.DOLocalRotate(new Vector3(0, 10, 0), 0.5f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        host.Step();
        // Wrap turns a reading such as 359.99 into -0.01, so that both sides of zero pass.
        Assert.Equal(0f, Wrap(a.LocalEulerAngles.Y), 2); // 350 → 360 → 10
        // The long way covers -340 degrees, and half of it leads to 350 - 170 = 180.
        Assert.Equal(180f, b.LocalEulerAngles.Y, 2);      // 350 → 10 the long way
        static float Wrap(float d) => d > 180 ? d - 360 : d;
    }

    [Fact]
    public void Punch_scale_swings_around_the_start_scale_and_ends_on_it()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 60f);
        var t = new GameObject("a").Transform;
        t.LocalScale = new Vector3(2, 2, 2);
        float max = 0;
        t.DOPunchScale(new Vector3(0.5f, 0.5f, 0), 0.5f).OnUpdate(() => max = MathF.Max(max, t.LocalScale.X));
        host.StepSeconds(0.6f);
        // The full punch would reach 2 + 0.5 = 2.5. Frames may miss the peak, so 2.2 is enough.
        Assert.InRange(max, 2.2f, 2.5f);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
    }
}
