using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Tweening;

/// <summary>
/// One running animation, kept by the world's <see cref="TweenRunner"/> until it completes or is killed. A tween
/// made in frame F first advances at the tween step of frame F + 1, by that frame's scaled time (or unscaled time
/// after <see cref="SetUpdate"/>(true)). Its delay elapses first; then it reads its start value and runs for its
/// duration, setting the exact end value at the end and calling its completion callback once, after the last loop.
/// Options take effect only while the tween has not started. A tween whose target object is destroyed stops
/// silently: no further values, no completion.
/// </summary>
public abstract class Tween
{
    private const double TimeEpsilon = 1e-5;

    private readonly TweenRunner _runner;
    private double _delayLeft;
    private double _elapsed;
    private Action? _onComplete;

    private protected Tween(TweenRunner runner, object? target, float duration)
    {
        _runner = runner;
        Target = target;
        Duration = MathF.Max(0f, duration);
        CreatedFrame = runner.CurrentFrame;
    }

    /// <summary>True from creation until the tween completed or was killed.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>The object this tween animates, for killing by target and for the destroyed check; may be null.</summary>
    public object? Target { get; }

    /// <summary>Seconds per loop; for a speed-based tween, units per second until it starts, then seconds.</summary>
    public float Duration { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public float Delay { get; private set; }

    /// <summary>How many cycles run in all; -1 runs for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public bool IsSpeedBased { get; private set; }

    public bool IgnoresTimeScale { get; private set; }

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Cycles run to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    internal long CreatedFrame { get; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Seconds (scaled or unscaled, as the tween's time runs) to wait before the tween starts.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!HasStarted)
        {
            Delay = MathF.Max(0f, seconds);
            _delayLeft = Delay;
        }
        return this;
    }

    /// <summary>Runs <paramref name="count"/> cycles in all (-1 for ever); 0 counts as one.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    /// <summary>Reads the duration as a speed in units per second; the duration becomes distance / speed at the start.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (!HasStarted)
        {
            IsSpeedBased = speedBased;
        }
        return this;
    }

    /// <summary>With true the tween runs on unscaled time, so a time scale of 0 does not hold it.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        IgnoresTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Adds a callback run once, after the end value of the last loop is set.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive)
        {
            return;
        }
        if (!complete || IsTargetDestroyed())
        {
            IsAlive = false;
            return;
        }
        try
        {
            EnsureStarted();
            CompleteNow();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    /// <summary>Reads the start value and works out anything that depends on it (a speed-based duration).</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value for eased progress <paramref name="eased"/> of the current cycle.</summary>
    private protected abstract void Apply(float eased);

    private protected abstract void ApplyEnd();

    /// <summary>The distance the tween covers, for speed-based timing.</summary>
    private protected virtual float Distance() => 0f;

    internal void Advance(float deltaTime)
    {
        if (!IsAlive)
        {
            return;
        }
        if (IsTargetDestroyed())
        {
            IsAlive = false;
            return;
        }
        try
        {
            AdvanceAlive(deltaTime);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(e);
        }
    }

    private void AdvanceAlive(double dt)
    {
        if (_delayLeft > 0d)
        {
            _delayLeft -= dt;
            if (_delayLeft > TimeEpsilon)
            {
                return;
            }
            dt = Math.Max(0d, -_delayLeft);
            _delayLeft = 0d;
        }
        EnsureStarted();
        _elapsed += dt;
        if (Duration <= 0f)
        {
            CompleteNow();
            return;
        }
        while (_elapsed >= Duration - TimeEpsilon)
        {
            CompletedLoops++;
            if (Loops >= 0 && CompletedLoops >= Loops)
            {
                CompleteNow();
                return;
            }
            _elapsed = Math.Max(0d, _elapsed - Duration);
        }
        Apply(Eases.Evaluate(Ease, (float)(_elapsed / Duration)));
    }

    private void EnsureStarted()
    {
        if (HasStarted)
        {
            return;
        }
        HasStarted = true;
        _delayLeft = 0d;
        Begin();
        if (IsSpeedBased)
        {
            var speed = Duration;
            Duration = speed > 0f ? Distance() / speed : 0f;
        }
    }

    // The tween is dead before its callback runs, so a callback that kills or waits on it sees it finished.
    private void CompleteNow()
    {
        ApplyEnd();
        IsAlive = false;
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }

    private bool IsTargetDestroyed() => Target switch
    {
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Transform t => t.sceneObject.IsDestroyed,
        _ => false,
    };

    internal bool IsOn(object target) =>
        ReferenceEquals(Target, target) || (Target is Transform t && ReferenceEquals(t.sceneObject, target));

    // A failing setter or callback stops this tween and is logged; it never reaches the frame loop.
    private void Fail(Exception e)
    {
        IsAlive = false;
        Log.Error($"Tween on {Target ?? "nothing"} failed: {e}");
        if (_runner.RethrowExceptions)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        }
    }
}
