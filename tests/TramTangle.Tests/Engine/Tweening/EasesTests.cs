/*
 * Checks the easing curves behind Eases.Evaluate, which maps a progress t to an eased value. Fixed
 * sample points pin down the formulas, while the other tests check properties: exact ends, clamped
 * input, mirror symmetry between the In, Out and InOut forms, and overshoot. Evaluate is called
 * directly with no host or scene, so the tests share no state and run in any order.
 */
using TramTangle.Engine.Tweening;

namespace TramTangle.Tests.Engine.Tweening;

public class EasesTests
{
    /// <summary>
    /// Reads the enum at run time, so a newly added Ease value is put through the end-point test
    /// without editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// Expected values follow from the curve formulas. InOutQuad at 0.25 is 2 * 0.25² = 0.125,
    /// OutBounce at 0.2 is 7.5625 * 0.04 = 0.3025, and InBounce at 0.5 is 1 - 0.765625 = 0.234375.
    /// Elastic is sampled at 0.1 and 0.9, where it lies 0.25 outside the 0 to 1 range.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 1e-5f);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_pins_both_ends_and_clamps_input(Ease ease)
    {
        // No tolerance here: the ends must be exactly 0 and 1, or a finished tween would stop
        // slightly off its end value.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
        // Continuous at the ends: values just inside stay near the pinned ones.
        Assert.InRange(Eases.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Eases.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void In_out_and_in_out_are_mirror_images(Ease ein, Ease eout, Ease einOut)
    {
        // Ten samples from 0.05 to about 0.95, so t and 1 - t both stay inside the curve and away
        // from the pinned ends.
        for (var t = 0.05f; t < 1f; t += 0.1f)
        {
            // In is Out turned by half a turn about (0.5, 0.5). For quad at t = 0.05, In gives
            // 0.0025 and Out at 0.95 gives 0.9975.
            Assert.Equal(1f - Eases.Evaluate(eout, 1f - t), Eases.Evaluate(ein, t), 1e-4f);
            Assert.Equal(1f - Eases.Evaluate(einOut, 1f - t), Eases.Evaluate(einOut, t), 1e-4f);
        }
        Assert.Equal(0.5f, Eases.Evaluate(einOut, 0.5f), 1e-4f);
    }

    [Fact]
    public void Back_and_elastic_overshoot_while_plain_eases_stay_in_range()
    {
        // Samples 0.01 to 0.99 and leaves out the ends, whose fixed 0 and 1 would hide how far the
        // curve itself reaches.
        float Min(Ease e) => Enumerable.Range(1, 99).Min(i => Eases.Evaluate(e, i / 100f));
        float Max(Ease e) => Enumerable.Range(1, 99).Max(i => Eases.Evaluate(e, i / 100f));
        Assert.True(Min(Ease.InBack) < -0.05f);
        Assert.True(Max(Ease.OutBack) > 1.05f);
        Assert.True(Max(Ease.OutElastic) > 1.2f);
        Assert.True(Min(Ease.InOutBack) < 0f && Max(Ease.InOutBack) > 1f);
        foreach (var e in new[] { Ease.Linear, Ease.OutQuad, Ease.InOutCubic, Ease.OutBounce, Ease.InOutExpo })
            Assert.InRange(Min(e), 0f, 1f);
    }
}
