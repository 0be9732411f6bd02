using System.Collections;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Routines;

/// <summary>
/// Runs the frame routines of one world. A routine runs at once up to its first wait, then resumes at the routine
/// step of a later frame (or at the end of a frame) when its wait is over. Nested enumerators run on the routine's
/// own stack. Stopping a routine disposes every enumerator on its stack, so their <c>finally</c> blocks run.
/// Routines end with their component's object (destroyed or deactivated).
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _slots = [];
    private readonly Stack<int> _free = new();
    private readonly List<int> _endedSlots = [];
    private readonly List<Routine> _running = [];
    private long _yieldSequence;
    private bool _needsCompaction;

    internal RoutineRunner(World world) => _world = world;

    /// <summary>How many routines are running or waiting.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in _running)
            {
                if (r.Active)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Starts a routine owned by <paramref name="owner"/>. An owner that is not active logs an error and gets an invalid handle.</summary>
    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.sceneObject.activeInHierarchy)
        {
            Log.Error($"Routine of {owner.GetType().Name} on '{owner._sceneObject?.name}' could not start: the object is not active.");
            (routine as IDisposable)?.Dispose();
            return default;
        }
        Routine r;
        if (_free.Count > 0)
        {
            r = _slots[_free.Pop()];
        }
        else
        {
            r = new Routine(_slots.Count);
            _slots.Add(r);
        }
        r.Generation++;
        r.Owner = owner;
        r.Active = true;
        r.Stack.Clear();
        r.Stack.Add(routine);
        _running.Add(r);
        var handle = new RoutineHandle(r.Slot, r.Generation);
        Advance(r);
        return handle;
    }

    /// <summary>True while the routine named by the handle is running or waiting.</summary>
    public bool IsRunning(RoutineHandle handle)
    {
        if (!handle.IsValid || handle.Slot >= _slots.Count)
        {
            return false;
        }
        var r = _slots[handle.Slot];
        return r.Active && r.Generation == handle.Generation;
    }

    public void Stop(RoutineHandle handle)
    {
        if (IsRunning(handle))
        {
            End(_slots[handle.Slot]);
        }
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Active && ReferenceEquals(r.Owner, owner))
            {
                End(r);
            }
        }
    }

    /// <summary>The routine step of a frame: resumes routines whose waits are over.</summary>
    internal void ResumeFrame()
    {
        var frame = _world.Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.Active || r.Wait == WaitKind.EndOfFrame || r.YieldFrame >= frame)
            {
                continue;
            }
            if (!OwnerAlive(r))
            {
                End(r);
                continue;
            }
            if (IsReady(r))
            {
                Advance(r);
            }
        }
        Compact();
    }

    /// <summary>The end of a frame: resumes routines waiting for it (those that yielded before this pass began).</summary>
    internal void ResumeEndOfFrame()
    {
        var passStart = _yieldSequence;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.Active || r.Wait != WaitKind.EndOfFrame || r.YieldSequence > passStart)
            {
                continue;
            }
            if (!OwnerAlive(r))
            {
                End(r);
                continue;
            }
            Advance(r);
        }
        Compact();
    }

    private static bool OwnerAlive(Routine r) => r.Owner != null && !r.Owner.IsDestroyed && r.Owner.sceneObject.activeInHierarchy;

    private bool IsReady(Routine r)
    {
        var time = _world.Time;
        switch (r.Wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                return time.Time - r.WaitStart >= r.WaitSeconds - 1e-5;
            case WaitKind.SecondsUnscaled:
                return time.UnscaledTime - r.WaitStart >= r.WaitSeconds - 1e-5;
            case WaitKind.Until:
                return r.Condition!();
            case WaitKind.While:
                return !r.Condition!();
            case WaitKind.Routine:
                return !IsRunning(r.WaitRoutine);
            case WaitKind.Tween:
                return r.WaitTween == null || !r.WaitTween.IsAlive;
            default:
                return false;
        }
    }

    private void Advance(Routine r)
    {
        while (r.Active)
        {
            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"Routine of {r.Owner?.GetType().Name} on '{r.Owner?._sceneObject?.name}' failed: {e}");
                var rethrow = _world.RethrowHookExceptions;
                End(r);
                if (rethrow)
                {
                    throw;
                }
                return;
            }
            if (!r.Active)
            {
                // The routine stopped itself (or its owner died) while it ran.
                return;
            }
            if (!moved)
            {
                (top as IDisposable)?.Dispose();
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    End(r);
                    return;
                }
                continue;
            }
            if (SetWait(r, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when it pushed a nested routine to run now.</summary>
    private bool SetWait(Routine r, object? value)
    {
        r.YieldFrame = _world.Time.FrameCount;
        r.YieldSequence = ++_yieldSequence;
        r.Condition = null;
        r.WaitTween = null;
        switch (value)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                return true;
            case Wait w:
                r.Wait = w.Kind;
                r.WaitSeconds = w.Duration;
                r.Condition = w.Condition;
                r.WaitRoutine = w.Routine;
                r.WaitTween = w.Tween;
                r.WaitStart = w.Kind == WaitKind.SecondsUnscaled ? _world.Time.UnscaledTime : _world.Time.Time;
                return true;
            case RoutineHandle h:
                r.Wait = WaitKind.Routine;
                r.WaitRoutine = h;
                return true;
            case Tweening.Tween t:
                r.Wait = WaitKind.Tween;
                r.WaitTween = t;
                return true;
            case IEnumerator nested:
                r.Stack.Add(nested);
                return false;
            default:
                Log.Error($"Routine of {r.Owner?.GetType().Name} on '{r.Owner?._sceneObject?.name}' yielded {value.GetType().Name}, which is not a wait; it was stopped.");
                End(r);
                return true;
        }
    }

    private void End(Routine r)
    {
        if (!r.Active)
        {
            return;
        }
        r.Active = false;
        for (var i = r.Stack.Count - 1; i >= 0; i--)
        {
            try
            {
                (r.Stack[i] as IDisposable)?.Dispose();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"Routine cleanup of {r.Owner?.GetType().Name} failed: {e}");
            }
        }
        r.Stack.Clear();
        r.Owner = null;
        r.Condition = null;
        r.WaitTween = null;
        // The slot is reused only after compaction, so one routine object never stands twice in the running list.
        _endedSlots.Add(r.Slot);
        _needsCompaction = true;
    }

    private void Compact()
    {
        if (_needsCompaction)
        {
            _running.RemoveAll(static r => !r.Active);
            foreach (var slot in _endedSlots)
            {
                _free.Push(slot);
            }
            _endedSlots.Clear();
            _needsCompaction = false;
        }
    }

    private sealed class Routine(int slot)
    {
        public readonly int Slot = slot;
        public readonly List<IEnumerator> Stack = [];
        public int Generation;
        public bool Active;
        public Component? Owner;
        public WaitKind Wait;
        public float WaitSeconds;
        public double WaitStart;
        public Func<bool>? Condition;
        public RoutineHandle WaitRoutine;
        public Tweening.Tween? WaitTween;
        public long YieldFrame;
        public long YieldSequence;
    }
}
