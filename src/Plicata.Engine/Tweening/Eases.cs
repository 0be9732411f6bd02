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

    public static float Evaluate(Ease ease, float t)
    {
        if (ease == Ease.Linear)
        {
            return t;
        }
        var index = (int)ease - 1;
        var family = index / 3;
        return (index % 3) switch
        {
            0 => In(family, t),
            1 => 1f - In(family, 1f - t),
            _ => t < 0.5f ? In(family, 2f * t) * 0.5f : 1f - In(family, 2f - 2f * t) * 0.5f,
        };
    }

    private static float In(int family, float t) => family switch
    {
        0 => t * t,
        1 => t * t * t,
        2 => t * t * t * t,
        3 => t * t * t * t * t,
        4 => 1f - MathF.Cos(t * MathF.PI * 0.5f),
        5 => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)),
        6 => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        7 => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
        8 => InElastic(t),
        _ => 1f - BounceFromTop(1f - t),
    };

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
