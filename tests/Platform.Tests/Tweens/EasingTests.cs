/*
 * Checks the easing curves through the static Easing.Evaluate, with no engine or frames involved.
 * One theory runs over the whole Ease enum for the rules the curves share, a second pins single
 * points, and a fact samples the overshoot of the back curves, which the shared rules leave open.
 */
using Offroad.Platform.Tweens;

namespace Offroad.Platform.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a new Ease member is tested without an edit here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_has_no_jumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        // Continuity, including at the halfway joins of the in-out curves and the ends.
        const int n = 2000;
        // A step is 1/2000, so the 0.05 bound lets a slope of nearly 100 through and still catches
        // a break of 0.05 or more.
        float prev = 0f;
        for (int i = 1; i <= n; i++)
        {
            float v = Easing.Evaluate(ease, i / (float)n);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps from {prev} to {v} at {i / (float)n}");
            prev = v;
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_curves_overshoot_the_way_they_should()
    {
        // Out-back passes the end by about 10% before settling; in-out-back dips below the start early on.
        float peak = 0f, dip = 0f;
        for (int i = 0; i <= 100; i++)
        {
            // Both extremes start at 0, so a curve that stays within 0 to 1 would leave dip at 0
            // and fail below.
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
            dip = MathF.Min(dip, Easing.Evaluate(Ease.InOutBack, i / 100f));
        }
        Assert.InRange(peak, 1.08f, 1.12f);
        Assert.True(dip < -0.05f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }
}
