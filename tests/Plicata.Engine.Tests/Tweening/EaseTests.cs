/*
 * Checks Eases.Evaluate in layers: every Ease against a separate formula, its two ends, the mirror
 * relations inside each In, Out and InOut family, a few points worked out by hand, and the
 * overshoot or steady rise of selected curves. AllEases lists the enum itself, so a new Ease value
 * is tested at once and fails until Formulas has an entry for it. The formulas work in double
 * while Evaluate returns float, so comparisons between them allow a small difference.
 */
using Plicata.Engine.Tweening;

namespace Plicata.Engine.Tests.Tweening;

public sealed class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    /// <summary>
    /// The order in a row is In, Out, InOut, matching the parameters of the test that uses it.
    /// Linear has no such family and is left out.
    /// </summary>
    public static TheoryData<Ease, Ease, Ease> Families() => new()
    {
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
    };

    /// <summary>
    /// Sets how far the Back curves overshoot: with this value InBack dips to about -0.1 near t =
    /// 0.42, and OutBack rises to about 1.1 near t = 0.58.
    /// </summary>
    private const double Back = 1.70158;
    /// <summary>
    /// A factor in radians, not a length of time. Multiplied by 10 * t it gives one full wave for
    /// every 0.3 of t; the InOut form uses 20 * t and so takes 0.15.
    /// </summary>
    private const double ElasticPeriod = 2 * Math.PI / 3;

    // Each curve in closed form, written out here on its own so that a curve picking up another's shape fails.
    private static readonly Dictionary<Ease, Func<double, double>> Formulas = new()
    {
        [Ease.Linear] = t => t,
        [Ease.InQuad] = t => t * t,
        [Ease.OutQuad] = t => 1 - (1 - t) * (1 - t),
        [Ease.InOutQuad] = t => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
        [Ease.InCubic] = t => t * t * t,
        [Ease.OutCubic] = t => 1 - Math.Pow(1 - t, 3),
        [Ease.InOutCubic] = t => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
        [Ease.InQuart] = t => Math.Pow(t, 4),
        [Ease.OutQuart] = t => 1 - Math.Pow(1 - t, 4),
        [Ease.InOutQuart] = t => t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2,
        [Ease.InQuint] = t => Math.Pow(t, 5),
        [Ease.OutQuint] = t => 1 - Math.Pow(1 - t, 5),
        [Ease.InOutQuint] = t => t < 0.5 ? 16 * Math.Pow(t, 5) : 1 - Math.Pow(-2 * t + 2, 5) / 2,
        [Ease.InSine] = t => 1 - Math.Cos(t * Math.PI / 2),
        [Ease.OutSine] = t => Math.Sin(t * Math.PI / 2),
        [Ease.InOutSine] = t => (1 - Math.Cos(t * Math.PI)) / 2,
        [Ease.InExpo] = t => t <= 0 ? 0 : Math.Pow(2, 10 * t - 10),
        [Ease.OutExpo] = t => t >= 1 ? 1 : 1 - Math.Pow(2, -10 * t),
        [Ease.InOutExpo] = t => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
        [Ease.InCirc] = t => 1 - Math.Sqrt(1 - t * t),
        [Ease.OutCirc] = t => Math.Sqrt(1 - (t - 1) * (t - 1)),
        [Ease.InOutCirc] = t => t < 0.5 ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * t + 2, 2)) + 1) / 2,
        [Ease.InBack] = t => (Back + 1) * t * t * t - Back * t * t,
        [Ease.OutBack] = t => 1 + (Back + 1) * Math.Pow(t - 1, 3) + Back * Math.Pow(t - 1, 2),
        // The one overshoot of In and Out, in each half (not a wider one for InOut).
        [Ease.InOutBack] = t => t < 0.5
            ? ((Back + 1) * Math.Pow(2 * t, 3) - Back * Math.Pow(2 * t, 2)) / 2
            : 1 + ((Back + 1) * Math.Pow(2 * t - 2, 3) + Back * Math.Pow(2 * t - 2, 2)) / 2,
        [Ease.InElastic] = t => t <= 0 ? 0 : t >= 1 ? 1 : -Math.Pow(2, 10 * t - 10) * Math.Sin((10 * t - 10.75) * ElasticPeriod),
        [Ease.OutElastic] = t => t <= 0 ? 0 : t >= 1 ? 1 : Math.Pow(2, -10 * t) * Math.Sin((10 * t - 0.75) * ElasticPeriod) + 1,
        [Ease.InOutElastic] = t => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5
            ? -Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 10.75) * ElasticPeriod) / 2
            : 1 + Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 10.75) * ElasticPeriod) / 2,
        [Ease.InBounce] = t => 1 - OutBounce(1 - t),
        [Ease.OutBounce] = OutBounce,
        [Ease.InOutBounce] = t => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
    };

    /// <summary>
    /// Four parabolas joined where each reaches 1, at t = 1/2.75, 2/2.75 and 2.5/2.75, with the
    /// last ending at 1 when t = 1. The low points between are 0.75, 0.9375 and 0.984375. The In
    /// and InOut bounces are built from this one.
    /// </summary>
    private static double OutBounce(double t)
    {
        // Equal to d squared, which is what makes the first arc reach exactly 1 at t = 1 / d. The
        // two cannot be changed separately.
        const double n = 7.5625;
        const double d = 2.75;
        return t < 1 / d ? n * t * t
            : t < 2 / d ? n * (t - 1.5 / d) * (t - 1.5 / d) + 0.75
            : t < 2.5 / d ? n * (t - 2.25 / d) * (t - 2.25 / d) + 0.9375
            : n * (t - 2.625 / d) * (t - 2.625 / d) + 0.984375;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_follows_its_own_formula(Ease ease)
    {
        Assert.True(Formulas.TryGetValue(ease, out var formula), $"{ease} has no formula to be checked against");
        // Steps of 0.025 that include 0, 0.5 and 1, where several formulas switch branch.
        for (var i = 0; i <= 40; i++)
        {
            // The same float goes to both sides, so rounding in t itself does not count as a
            // difference.
            var t = i / 40f;
            var expected = formula(t);
            var actual = Eases.Evaluate(ease, t);
            Assert.True(Math.Abs(expected - actual) <= 2e-5, $"{ease} at {t}: {actual}, expected {expected}");
        }
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Five decimals are enough to catch a missing special case: the plain InExpo expression
        // gives 2^-10, about 0.00098, at t = 0.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void Out_mirrors_in_and_in_out_is_symmetric_about_the_middle(Ease @in, Ease @out, Ease inOut)
    {
        foreach (var t in new[] { 0.05f, 0.2f, 0.35f, 0.5f, 0.65f, 0.9f })
        {
            // For the Quad family at t = 0.2, 1 - 0.8 * 0.8 = 0.36, which is also OutQuad there.
            // InOutQuad gives 0.08 at 0.2 and 0.92 at 0.8, adding up to 1.
            Assert.Equal(1f - Eases.Evaluate(@in, 1f - t), Eases.Evaluate(@out, t), 5);
            Assert.Equal(1f, Eases.Evaluate(inOut, t) + Eases.Evaluate(inOut, 1f - t), 5);
            // The first half of InOut is In squeezed into half the time and half the height.
            if (t <= 0.5f)
            {
                // InQuad at 0.4 is 0.16, and half of that is the 0.08 of InOutQuad at 0.2. Past
                // the middle, 2 * t would leave the range from 0 to 1, hence the condition.
                Assert.Equal(Eases.Evaluate(@in, 2f * t) / 2f, Eases.Evaluate(inOut, t), 5);
            }
        }
        Assert.Equal(0.5f, Eases.Evaluate(inOut, 0.5f), 5);
    }

    /// <summary>
    /// These values can be checked by hand and do not rely on Formulas. InCirc at 0.6 is 1 - sqrt(1
    /// - 0.36) = 0.2, and the OutBounce row is its first touch of 1, at 1/2.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBounce, 0.36363637f, 1f)]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Springy_out_eases_overshoot_the_end_before_settling(Ease ease)
    {
        var peak = 0f;
        // Both ends are left out, so the peak comes from inside the curve.
        for (var i = 1; i < 100; i++)
        {
            peak = MathF.Max(peak, Eases.Evaluate(ease, i / 100f));
        }
        Assert.True(peak > 1.05f, $"{ease} peaked at {peak}");
    }

    /// <summary>
    /// The Back, Elastic and Bounce curves are absent because they turn back by design.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.InQuart)]
    [InlineData(Ease.InQuint)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.InExpo)]
    [InlineData(Ease.InCirc)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutSine)]
    public void Plain_eases_never_step_backwards(Ease ease)
    {
        var last = 0f;
        for (var i = 1; i <= 200; i++)
        {
            var v = Eases.Evaluate(ease, i / 200f);
            // Equal neighbours pass, but there is no tolerance for a fall, however small.
            Assert.True(v >= last, $"{ease} fell from {last} to {v} at {i / 200f}");
            last = v;
        }
    }
}
