/*
 * Checks the easing curves as plain functions of time from 0 to 1, then the eases that tweens and
 * sequences use when none is set. The curve tests call EaseFunctions.Evaluate directly, while the
 * last test creates a HeadlessHost first and lets one Step advance its tweens by the frame delta.
 */
using Pylo.Platform.Hosting;
using Pylo.Platform.Tweens;

namespace Pylo.Platform.Tests.Tweens;

using Tweens = Pylo.Platform.Tweens.Tweens;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so an ease added later is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Just inside the ends the curves are continuous (no jump, e.g. from a wrong constant).
        Assert.InRange(EaseFunctions.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal)) Assert.Equal(0.5f, EaseFunctions.Evaluate(ease, 0.5f), 4);
    }

    /// <summary>
    /// InExpo halfway is 2 to the power of -5, or 0.03125. InBounce mirrors OutBounce, so the 1 at
    /// 1/2.75 becomes a 0 at 1 - 1/2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - 1f / 2.75f, 0f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    public void Known_points(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    /// <summary>
    /// Back and elastic curves must pass their ends, so clamping the eased value to 0..1 would
    /// break them.
    /// </summary>
    [Fact]
    public void Overshooting_eases_leave_the_unit_range_in_between()
    {
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.6f) > 1f);
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Fact]
    public void Tweens_without_an_ease_use_out_quad_and_sequences_run_linear()
    {
        using var host = new HeadlessHost(frameDelta: 0.5f);
        float v = 0f, s = 0f;
        Tweens.To(() => v, x => v = x, 1f, 1f);
        Tweens.Sequence().Append(Tweens.To(() => s, x => s = x, 1f, 1f).SetEase(Ease.Linear));
        host.Step();
        // Half of the second has passed: out-quad gives 1 - 0.5 * 0.5 = 0.75. The linear tween
        // shows 0.5, so its sequence adds no easing of its own.
        Assert.Equal(0.75f, v, 5);
        Assert.Equal(0.5f, s, 5);
    }
}
