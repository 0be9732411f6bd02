namespace Plicata.Engine.Tweening;

/// <summary>
/// Ease curves as pure functions of progress t in [0, 1], each giving 0 at t = 0 and 1 at t = 1 (Back and Elastic
/// overshoot in between). Only the In curves are written out; Out mirrors In in time and value, and InOut runs In
/// on the first half and Out on the second.
/// </summary>
public static class Eases
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    // Built once, so evaluating a curve each frame allocates nothing.
    private static readonly Func<float, float>[] Curves = BuildCurves();

    public static float Evaluate(Ease ease, float t) =>
        (uint)ease < (uint)Curves.Length
            ? Curves[(int)ease](t)
            : throw new ArgumentOutOfRangeException(nameof(ease), ease, "not an ease");

    // Values outside the named members are refused by Evaluate; a named member left out is still an error (CS8509).
#pragma warning disable CS8524
    /// <summary>The curve <paramref name="ease"/> names. Every member is named here, so a new one fails the build until it is given its curve.</summary>
    private static Func<float, float> CurveOf(Ease ease) => ease switch
    {
        Ease.Linear => static t => t,
        Ease.InQuad => InQuad,
        Ease.OutQuad => Out(InQuad),
        Ease.InOutQuad => InOut(InQuad),
        Ease.InCubic => InCubic,
        Ease.OutCubic => Out(InCubic),
        Ease.InOutCubic => InOut(InCubic),
        Ease.InQuart => InQuart,
        Ease.OutQuart => Out(InQuart),
        Ease.InOutQuart => InOut(InQuart),
        Ease.InQuint => InQuint,
        Ease.OutQuint => Out(InQuint),
        Ease.InOutQuint => InOut(InQuint),
        Ease.InSine => InSine,
        Ease.OutSine => Out(InSine),
        Ease.InOutSine => InOut(InSine),
        Ease.InExpo => InExpo,
        Ease.OutExpo => Out(InExpo),
        Ease.InOutExpo => InOut(InExpo),
        Ease.InCirc => InCirc,
        Ease.OutCirc => Out(InCirc),
        Ease.InOutCirc => InOut(InCirc),
        Ease.InBack => InBack,
        Ease.OutBack => Out(InBack),
        Ease.InOutBack => InOut(InBack),
        Ease.InElastic => InElastic,
        Ease.OutElastic => Out(InElastic),
        Ease.InOutElastic => InOut(InElastic),
        Ease.InBounce => InBounce,
        Ease.OutBounce => Out(InBounce),
        Ease.InOutBounce => InOut(InBounce),
    };
#pragma warning restore CS8524

    private static Func<float, float>[] BuildCurves()
    {
        var members = Enum.GetValues<Ease>();
        var curves = new Func<float, float>[members.Max(static e => (int)e) + 1];
        foreach (var ease in members)
        {
            curves[(int)ease] = CurveOf(ease);
        }
        return curves;
    }

    /// <summary>In mirrored in time and value: fast start, slow end.</summary>
    private static Func<float, float> Out(Func<float, float> easeIn) => t => 1f - easeIn(1f - t);

    /// <summary>In over the first half, squeezed to half the height, and its mirror over the second.</summary>
    private static Func<float, float> InOut(Func<float, float> easeIn) =>
        t => t < 0.5f ? easeIn(2f * t) * 0.5f : 1f - easeIn(2f - 2f * t) * 0.5f;

    private static float InQuad(float t) => t * t;

    private static float InCubic(float t) => t * t * t;

    private static float InQuart(float t) => t * t * t * t;

    private static float InQuint(float t) => t * t * t * t * t;

    private static float InSine(float t) => 1f - MathF.Cos(t * MathF.PI * 0.5f);

    private static float InExpo(float t) => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));

    private static float InCirc(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));

    private static float InBack(float t) => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;

    private static float InBounce(float t) => 1f - BounceFromTop(1f - t);

    private static float InElastic(float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
    }

    // A ball dropped at s = 0 that lands at s = 1 after three shrinking bounces.
    private static float BounceFromTop(float s)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (s < 1f / d)
        {
            return n * s * s;
        }
        if (s < 2f / d)
        {
            s -= 1.5f / d;
            return n * s * s + 0.75f;
        }
        if (s < 2.5f / d)
        {
            s -= 2.25f / d;
            return n * s * s + 0.9375f;
        }
        s -= 2.625f / d;
        return n * s * s + 0.984375f;
    }
}
