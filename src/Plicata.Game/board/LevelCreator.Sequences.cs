using System.Collections;
using System.Numerics;
using Plicata.Engine.Device;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Routines;
using Plicata.Engine.Tweening;

// The return, restore and hint sequences: frame routines on the level, so they stop when the level leaves.
public partial class LevelCreator
{
    internal const float RestorePauseBefore = 0.5f;
    internal const float RestorePauseAfter = 1f;
    internal const float ShakeSeconds = 0.5f;
    internal const float ShakeStrength = 0.3f;
    internal const int ShakeVibrato = 10;
    internal const float ShakeRandomness = 10f;
    internal const float HintAlphaHigh = 0.8f;
    internal const float HintAlphaLow = 0.5f;
    internal const float HintBlinkSeconds = 0.3f;

    private static readonly Comparison<PlateRotation> ByIndex = static (a, b) => a.Index.CompareTo(b.Index);

    /// <summary>Unfolds the tapped done plate and the folded plates lying on it, most recent first.</summary>
    public void ReturnSub(PlateRotation param)
    {
        isReturn = true;
        if (Stacks.Count == 0 || !Stacks.Contains(param))
        {
            isReturn = false;
            return;
        }
        StartRoutine(CoReturn(param));
    }

    private IEnumerator CoReturn(PlateRotation p)
    {
        var idMin = Stacks.IndexOf(p);
        var i = Stacks.Count - 1;
        while (i >= idMin)
        {
            var q = Stacks[i];
            // What lies on P comes back when P or a plate between P and it is ordered against it.
            if (q == p || IsListedBetween(idMin, i, q))
            {
                yield return Unfold(q);
                Stacks.RemoveAt(i);
            }
            i--;
        }
        isReturn = false;
        SetDefaultPlate();
        ReportReady();
    }

    // Looked up in place rather than gathered into a list: the return runs while plates turn, and a frame of
    // folding allocates nothing.
    private bool IsListedBetween(int from, int to, PlateRotation q)
    {
        for (var k = from; k < to; k++)
        {
            if (Stacks[k].ListPlateOther.Contains(q))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Unfolds every stacked plate, newest first; outside a hint it first pauses, shakes and pauses again.</summary>
    public void Restore(Action? callback)
    {
        isReturn = true;
        StartRoutine(CoRestore(callback));
    }

    private IEnumerator CoRestore(Action? callback)
    {
        if (!GamePlayController.IsHint)
        {
            yield return Wait.Seconds(RestorePauseBefore);
            Shake();
            yield return Wait.Seconds(RestorePauseAfter);
        }
        for (var id = Stacks.Count - 1; id >= 0; id--)
        {
            yield return Unfold(Stacks[id]);
        }
        Stacks.Clear();
        isReturn = false;
        SetDefaultPlate();
        ReportReady();
        callback?.Invoke();
    }

    /// <summary>The common step of both sequences: wait for the plate to rest, turn it back, give it the resting order.</summary>
    private IEnumerator Unfold(PlateRotation q)
    {
        if (q.IsRotate)
        {
            yield return UntilRest(q);
        }
        // Run on this level's own routine stack, so the level leaving stops the turn as well.
        yield return q.Return();
        q.SortingOrder = 0;
    }

    // Its own method, so the captured plate is allocated only when there is a turn to wait for.
    private static Wait UntilRest(PlateRotation q) => Wait.Until(() => !q.IsRotate);

    /// <summary>Shakes the whole level once, with a vibration; it ends where it started.</summary>
    public void Shake()
    {
        Vibration.Vibrate();
        world.Tweens.ShakePosition(transform, ShakeSeconds, new Vector3(ShakeStrength, ShakeStrength, ShakeStrength), ShakeVibrato, ShakeRandomness, false, true)
            .SetEase(Ease.Linear);
    }

    /// <summary>The hint: plates in Index order, each blinking until the player has folded it.</summary>
    public IEnumerator IEHint()
    {
        StableSort(Plates, ByIndex);
        yield return Wait.EndOfFrame;
        for (var i = 0; i < Plates.Count; i++)
        {
            currentHint = Plates[i];
            Log.Info(currentHint.name + "/" + currentHint.Index);
            var fade = true;
            while (!currentHint.IsDone)
            {
                currentHint.SetAlphaHint(fade ? HintAlphaHigh : HintAlphaLow);
                fade = !fade;
                yield return Wait.Seconds(HintBlinkSeconds);
            }
            currentHint.SetAlphaHint(1f);
        }
    }

    /// <summary>Starts the hint at once, without a restore.</summary>
    public void SetHint() => StartRoutine(IEHint());
}
