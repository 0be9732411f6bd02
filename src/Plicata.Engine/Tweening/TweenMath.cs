using System.Numerics;

namespace Plicata.Engine.Tweening;

/// <summary>
/// How values of type T are blended and measured by tweens. Single floats and the System.Numerics vectors and
/// quaternions come built in; another value type (a colour, say) is made tweenable once through <see cref="Register"/>.
/// </summary>
public static class TweenMath<T> where T : struct
{
    static TweenMath()
    {
        if (typeof(T) == typeof(float))
        {
            Set<float>(static (a, b, t) => a + (b - a) * t, static (a, b) => MathF.Abs(b - a));
        }
        else if (typeof(T) == typeof(Vector2))
        {
            Set<Vector2>(static (a, b, t) => a + (b - a) * t, Vector2.Distance);
        }
        else if (typeof(T) == typeof(Vector3))
        {
            Set<Vector3>(static (a, b, t) => a + (b - a) * t, Vector3.Distance);
        }
        else if (typeof(T) == typeof(Vector4))
        {
            Set<Vector4>(static (a, b, t) => a + (b - a) * t, Vector4.Distance);
        }
        else if (typeof(T) == typeof(Quaternion))
        {
            Set<Quaternion>(Quaternion.Slerp, static (a, b) =>
                2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * (180f / MathF.PI));
        }
    }

    /// <summary>Blends a (at 0) toward b (at 1); eases that overshoot pass values outside [0, 1].</summary>
    public static Func<T, T, float, T>? Lerp { get; private set; }

    /// <summary>The distance from a to b in the units a speed-based tween's speed is given in.</summary>
    public static Func<T, T, float>? Distance { get; private set; }

    public static bool IsSupported => Lerp != null;

    public static void Register(Func<T, T, float, T> lerp, Func<T, T, float> distance)
    {
        Lerp = lerp;
        Distance = distance;
    }

    private static void Set<TValue>(Func<TValue, TValue, float, TValue> lerp, Func<TValue, TValue, float> distance) where TValue : struct
    {
        TweenMath<TValue>.Register(lerp, distance);
    }
}
