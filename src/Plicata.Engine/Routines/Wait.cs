using Plicata.Engine.Tweening;

namespace Plicata.Engine.Routines;

/// <summary>What a frame routine waits for before it resumes.</summary>
public enum WaitKind
{
    NextFrame,
    Seconds,
    SecondsUnscaled,
    EndOfFrame,
    Until,
    While,
    Routine,
    Tween,
}

/// <summary>
/// A wait value yielded by a frame routine. Make them through the factory methods. Seconds are measured on the
/// frame clock: a routine that waits 0.2 s at 60 frames per second resumes on the 12th frame after the one it
/// yielded in. A wait may be kept and yielded again (the clock restarts at each yield). Yielding null waits one
/// frame; yielding a nested enumerator runs it to its end first; anything else is an error.
/// </summary>
public sealed class Wait
{
    private Wait(WaitKind kind, float seconds = 0f, Func<bool>? condition = null, RoutineHandle routine = default, Tween? tween = null)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Routine = routine;
        Tween = tween;
    }

    public WaitKind Kind { get; }

    public float Duration { get; }

    public Func<bool>? Condition { get; }

    public RoutineHandle Routine { get; }

    public Tween? Tween { get; }

    public static Wait NextFrame { get; } = new(WaitKind.NextFrame);

    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    /// <summary>Waits this many seconds of scaled time.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait SecondsUnscaled(float seconds) => new(WaitKind.SecondsUnscaled, seconds);

    /// <summary>Resumes in the first frame in which the condition holds (checked once per frame, at the routine step).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    public static Wait While(Func<bool> condition) => new(WaitKind.While, condition: condition);

    /// <summary>Resumes once another routine has ended.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, routine: routine);

    /// <summary>Resumes once a tween has completed or been killed.</summary>
    public static Wait For(Tween tween) => new(WaitKind.Tween, tween: tween);
}
