/*
 * Checks the easing functions behind Eases.Evaluate and the keyed AnimationCurve. These are pure
 * calculations, so no engine is needed. The ends are checked for each Ease value, then known
 * midpoints, then the shape: the plain eases must rise steadily, while back and bounce eases have
 * their own rules. Only Ease.Default depends on shared state, the static Tweens.DefaultEase.
 */
using Ludo.Platform.Motion;

namespace Ludo.Platform.Tests.Motion;

public class EaseTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is covered by the end-point test without a
    /// change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0));
        Assert.Equal(1f, Eases.Evaluate(ease, 1));
        // Progress outside 0 to 1 is clamped: -0.5 counts as 0 and 3 as 1. NaN counts as 0, so a
        // bad division can't spread into positions.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 3));
        Assert.Equal(0f, Eases.Evaluate(ease, float.NaN));
        for (var t = 0.05f; t < 1; t += 0.05f) Assert.True(float.IsFinite(Eases.Evaluate(ease, t)), $"{ease} at {t}");
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void Eases_have_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    /// <summary>
    /// Back and bounce eases are left out because they leave the range or turn back on their way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.OutQuart)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InQuint)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutExpo)]
    public void Plain_eases_never_go_back_or_leave_the_range(Ease ease)
    {
        var last = 0f;
        for (var i = 1; i <= 100; i++)
        {
            var v = Eases.Evaluate(ease, i / 100f);
            // The lower bound is the previous value, so one check covers both the range and the
            // steady rise.
            Assert.InRange(v, last, 1f);
            last = v;
        }
    }

    [Fact]
    public void Out_back_overshoots_by_its_setting_and_more_overshoot_goes_further()
    {
        // The ends are not sampled, since they are exact for each ease and say nothing about the
        // peak.
        var peakDefault = Enumerable.Range(1, 99).Max(i => Eases.Evaluate(Ease.OutBack, i / 100f));
        var peakStrong = Enumerable.Range(1, 99).Max(i => Eases.Evaluate(Ease.OutBack, i / 100f, overshoot: 3f));
        Assert.InRange(peakDefault, 1.09f, 1.11f); // the classic 10 % overshoot
        Assert.True(peakStrong > peakDefault);
        Assert.True(Eases.Evaluate(Ease.InBack, 0.2f) < 0, "in-back pulls back first");
    }

    [Fact]
    public void In_bounce_touches_zero_between_its_bounces_and_never_goes_below()
    {
        var values = Enumerable.Range(0, 201).Select(i => Eases.Evaluate(Ease.InBounce, i / 200f)).ToArray();
        // The small negative bound allows for float rounding where the curve meets zero.
        Assert.All(values, v => Assert.InRange(v, -1e-5f, 1f));
        // Skips t = 0, which is zero for each ease, and looks at 0.005 to 0.5.
        Assert.Contains(values.Skip(1).Take(100), v => v < 0.02f);
    }

    [Fact]
    public void The_default_ease_follows_the_setting()
    {
        // The setting is static and other tests read it, so it is restored in the finally block
        // even when the assertion fails. The last check relies on OutQuad being the value it had
        // before.
        var before = Tweens.DefaultEase;
        try
        {
            Tweens.DefaultEase = Ease.Linear;
            Assert.Equal(0.3f, Eases.Evaluate(Ease.Default, 0.3f), 5);
        }
        finally { Tweens.DefaultEase = before; }
        Assert.Equal(Eases.Evaluate(Ease.OutQuad, 0.3f), Eases.Evaluate(Ease.Default, 0.3f));
    }

    [Fact]
    public void Curves_pass_through_their_keys_and_stay_flat_outside()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 2), new Keyframe(1, 0));
        // Before the first key the curve holds that key's value, 1, and after the last it holds 0.
        // It doesn't extend the slope.
        Assert.Equal(1f, curve.Evaluate(-1));
        Assert.Equal(2f, curve.Evaluate(0.5f));
        Assert.Equal(0f, curve.Evaluate(1));
        Assert.Equal(0f, curve.Evaluate(7));
        Assert.InRange(curve.Evaluate(0.25f), 1f, 2f);
        var line = AnimationCurve.Linear(0, 0, 2, 10);
        Assert.Equal(5f, line.Evaluate(1), 4);
        // A curve without keys gives 0 instead of throwing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }
}
