/*
 * Checks Easing.Evaluate directly, with no host and no running tween. AllEases lists the enum's
 * values for the general test, and TweenTests reads the same list, so a new Ease member is covered
 * in both places without an edit. The other two tests pin chosen curves to known points and check
 * which side of the 0 to 1 range they overshoot.
 */
using Gravlo.Engine.Tweening;

namespace Gravlo.Engine.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_stays_near_the_range(Ease ease)
    {
        // No tolerance here: a tween can land exactly on its end value only if the curve gives
        // exactly 1 there.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Out of range input is clamped.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 3f));
        // Continuous near the ends (a wrong branch shows up as a jump).
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        // The bounds are wide because back and elastic curves leave 0 to 1 on purpose.
        for (var i = 1; i < 100; i++)
            Assert.InRange(Easing.Evaluate(ease, i / 100f), -0.45f, 1.45f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    public void Mid_values_match_the_curves(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InBack, true)]
    [InlineData(Ease.OutBack, false)]
    [InlineData(Ease.OutElastic, false)]
    public void Back_and_elastic_overshoot_on_their_side(Ease ease, bool below)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 1; i < 200; i++)
        {
            var v = Easing.Evaluate(ease, i / 200f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        // InBack dips under 0 before it rises, while OutBack and OutElastic pass 1 before they
        // settle.
        if (below) Assert.True(min < -0.05f, $"min {min}");
        else Assert.True(max > 1.05f, $"max {max}");
    }
}
