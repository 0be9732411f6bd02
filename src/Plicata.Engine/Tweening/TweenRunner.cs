using System.Numerics;
using Plicata.Engine.Scene;
using Plicata.Engine.Time;

namespace Plicata.Engine.Tweening;

/// <summary>
/// Advances every running tween and delayed call of one world once per frame, at the tween step, in the order they
/// were started. Tweens started during the step (a completion starting the next tween) wait for the next frame.
/// Finished and killed tweens are dropped at the end of the step, so a steady frame allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];

    internal TweenRunner(World world) => _world = world;

    /// <summary>The random source shakes draw their directions from; tests may seed it.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Tweens started and not yet dropped (killed ones stay counted until the next tween step).</summary>
    public int Count => _tweens.Count;

    internal long CurrentFrame => _world.Time.FrameCount;

    internal bool RethrowExceptions => _world.RethrowHookExceptions;

    /// <summary>Advances tweens by the frame's scaled or unscaled time, as each asks.</summary>
    public void Update(in FrameTime time)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsAlive && tween.CreatedFrame < time.FrameCount)
            {
                tween.Advance(tween.IgnoresTimeScale ? time.UnscaledDeltaTime : time.DeltaTime);
            }
        }
        Compact();
    }

    /// <summary>
    /// Starts a tween of a value through <paramref name="getter"/> and <paramref name="setter"/> to
    /// <paramref name="endValue"/> over <paramref name="duration"/> seconds. <paramref name="target"/> is the object
    /// the value belongs to: killing by target and the destroyed check look at it.
    /// </summary>
    public ValueTween<T> To<T>(object? target, Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct
    {
        return Add(new ValueTween<T>(this, target, getter, setter, endValue, duration, null));
    }

    /// <summary>
    /// Starts a tween as <see cref="To{T}(object?, Func{T}, Action{T}, T, float)"/> does, with a getter and a setter
    /// that are handed <paramref name="target"/>: given as static lambdas, they make starting the tween allocate
    /// nothing but the tween.
    /// </summary>
    public ValueTween<T> To<T>(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration) where T : struct
    {
        return Add(new ValueTween<T>(this, target, getter, setter, endValue, duration, null));
    }

    /// <summary>Starts a tween of Euler angles (degrees) that turns each axis the shortest way to <paramref name="endDegrees"/>.</summary>
    public ValueTween<Vector3> ToEuler(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 endDegrees, float duration)
    {
        return Add(new ValueTween<Vector3>(this, target, getter, setter, endDegrees, duration, ShortestEuler));
    }

    /// <summary>The shortest-way Euler tween with a getter and a setter that are handed <paramref name="target"/>.</summary>
    public ValueTween<Vector3> ToEuler(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 endDegrees, float duration)
    {
        return Add(new ValueTween<Vector3>(this, target, getter, setter, endDegrees, duration, ShortestEuler));
    }

    /// <summary>Shakes a transform's world position; see <see cref="ShakeTween"/> for the meaning of each setting.</summary>
    public ShakeTween ShakePosition(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomnessDegrees = 90f, bool snapping = false, bool fadeOut = true)
    {
        return Add(new ShakeTween(this, transform, duration, strength, vibrato, randomnessDegrees, snapping, fadeOut));
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/>, of real time when <paramref name="ignoreTimeScale"/>.</summary>
    public Tween DelayedCall(float seconds, Action callback, bool ignoreTimeScale = false)
    {
        return Add(new DelayedCall(this, seconds)).OnComplete(callback).SetUpdate(ignoreTimeScale);
    }

    /// <summary>
    /// Stops every tween whose target is <paramref name="target"/> (a scene object's also covers tweens of its
    /// transform). With <paramref name="complete"/> each first jumps to its end and calls its completion.
    /// </summary>
    public void KillTarget(object target, bool complete = false)
    {
        // By index: a completion may start new tweens, which are not this call's business.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsAlive && tween.IsOn(target))
            {
                tween.Kill(complete);
            }
        }
    }

    /// <summary>Stops every tween of this world without completing it.</summary>
    public void KillAll()
    {
        foreach (var tween in _tweens)
        {
            tween.IsAlive = false;
        }
    }

    private TTween Add<TTween>(TTween tween) where TTween : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.IsAlive)
            {
                _tweens[write++] = tween;
            }
        }
        if (write < _tweens.Count)
        {
            _tweens.RemoveRange(write, _tweens.Count - write);
        }
    }

    private static readonly Func<Vector3, Vector3, Vector3> ShortestEuler = static (start, end) => new Vector3(
        start.X + EulerMath.DeltaAngle(start.X, end.X),
        start.Y + EulerMath.DeltaAngle(start.Y, end.Y),
        start.Z + EulerMath.DeltaAngle(start.Z, end.Z));
}
