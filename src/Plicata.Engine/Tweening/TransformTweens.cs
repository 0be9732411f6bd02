using System.Numerics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Tweening;

/// <summary>Tweens of a transform's placement, started on the world the transform's object lives in.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="endPosition"/>.</summary>
    public static ValueTween<Vector3> DoMove(this Transform transform, Vector3 endPosition, float duration) =>
        RunnerOf(transform).To(transform, static t => ((Transform)t).position, static (t, p) => ((Transform)t).position = p, endPosition, duration);

    /// <summary>Moves the world x alone; y and z are left to whatever else moves them.</summary>
    public static ValueTween<float> DoMoveX(this Transform transform, float endX, float duration) =>
        RunnerOf(transform).To(transform, static t => ((Transform)t).position.X, static (t, x) =>
        {
            var moved = (Transform)t;
            var p = moved.position;
            moved.position = new Vector3(x, p.Y, p.Z);
        }, endX, duration);

    /// <summary>Scales the local scale to <paramref name="endScale"/>.</summary>
    public static ValueTween<Vector3> DoScale(this Transform transform, Vector3 endScale, float duration) =>
        RunnerOf(transform).To(transform, static t => ((Transform)t).localScale, static (t, s) => ((Transform)t).localScale = s, endScale, duration);

    /// <summary>Scales the local scale to the same value on every axis.</summary>
    public static ValueTween<Vector3> DoScale(this Transform transform, float endScale, float duration) =>
        transform.DoScale(new Vector3(endScale), duration);

    /// <summary>Turns the world rotation to Euler angles in degrees, each axis the shortest way (never more than half a turn).</summary>
    public static ValueTween<Vector3> DoRotate(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        RunnerOf(transform).ToEuler(transform, static t => ((Transform)t).eulerAngles, static (t, e) => ((Transform)t).eulerAngles = e, endEulerDegrees, duration);

    /// <summary>Shakes the world position in the x-y plane by at most <paramref name="strength"/> units; see <see cref="ShakeTween"/>.</summary>
    public static ShakeTween DoShakePosition(this Transform transform, float duration, float strength, int vibrato = 10, float randomnessDegrees = 90f, bool snapping = false, bool fadeOut = true) =>
        RunnerOf(transform).ShakePosition(transform, duration, new Vector3(strength, strength, 0f), vibrato, randomnessDegrees, snapping, fadeOut);

    /// <summary>Shakes the world position by at most <paramref name="strength"/> units on each axis; see <see cref="ShakeTween"/>.</summary>
    public static ShakeTween DoShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomnessDegrees = 90f, bool snapping = false, bool fadeOut = true) =>
        RunnerOf(transform).ShakePosition(transform, duration, strength, vibrato, randomnessDegrees, snapping, fadeOut);

    private static TweenRunner RunnerOf(Transform transform) => transform.sceneObject.world.Tweens;
}
