using System.Collections;
using System.Numerics;
using Plicata.Engine.Device;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Routines;
using Plicata.Engine.Tweening;
using Plicata.Engine.Ui;

// The return, restore and hint sequences: frame routines on the level, so they stop when the level leaves.
public partial class LevelCreator
{
    internal const float RestorePauseBefore = 0.5f;
    internal const float RestorePauseAfter = 1f;
    internal const float ShakeSeconds = 0.5f;
    // Twice the gentle shake the board first had, which a player took for a glitch rather than a wrong order; and in
    // the board's plane, since a swing toward the camera only zooms the board a little and reads as no shake at all.
    internal const float ShakeStrength = 0.6f;
    internal const int ShakeVibrato = 10;
    internal const float ShakeRandomness = 10f;
    internal const float HintAlphaHigh = 0.8f;
    internal const float HintAlphaLow = 0.5f;
    internal const float HintBlinkSeconds = 0.3f;

    /// <summary>
    /// What a wrong order's flash multiplies the board's colours by at its height, and how far it goes there: the
    /// paper turns a plain red and the picture's dark parts stay dark, on any background.
    /// </summary>
    internal static readonly Color WrongTint = new(1f, 0.3f, 0.28f, 0.65f);
    internal const float WrongTintInSeconds = 0.1f;

    [NonSerialized] private SpriteRenderer[]? _tinted;
    [NonSerialized] private Color[]? _untinted;
    [NonSerialized] private float _wrongTint;

    /// <summary>How far the wrong order's red flash has gone, from 0 (none) to 1 (its height).</summary>
    public float WrongTintAmount => _wrongTint;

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
        Log.Info("Shake");
        // Under reduced motion the board stands still and the single red flash alone says the order was wrong.
        if (!MotionPreference.Of(world).IsReduced)
        {
            world.Tweens.ShakePosition(transform, ShakeSeconds, new Vector3(ShakeStrength, ShakeStrength, 0f), ShakeVibrato, ShakeRandomness, false, true)
                .SetEase(Ease.Linear);
        }
        FlashWrongTint();
    }

    /// <summary>
    /// One red flash over every piece of the board, in quickly and out over the rest of the shake: a single flash,
    /// never a flicker. The board's own colours come back exactly as they were.
    /// </summary>
    private void FlashWrongTint()
    {
        EndWrongTint();
        _tinted = GetComponentsInChildren<SpriteRenderer>();
        _untinted = new Color[_tinted.Length];
        for (var i = 0; i < _tinted.Length; i++)
        {
            _untinted[i] = _tinted[i].color;
        }
        world.Tweens.To(this, () => _wrongTint, SetWrongTint, 1f, WrongTintInSeconds)
            .SetEase(Ease.Linear)
            .OnComplete(() => world.Tweens.To(this, () => _wrongTint, SetWrongTint, 0f, ShakeSeconds - WrongTintInSeconds)
                .SetEase(Ease.Linear)
                .OnComplete(EndWrongTint));
    }

    private void SetWrongTint(float amount)
    {
        _wrongTint = amount;
        if (_tinted == null || _untinted == null || IsDestroyed)
        {
            return;
        }
        var k = amount * WrongTint.A;
        for (var i = 0; i < _tinted.Length; i++)
        {
            var c = _untinted[i];
            _tinted[i].color = new Color(
                c.R + (c.R * WrongTint.R - c.R) * k,
                c.G + (c.G * WrongTint.G - c.G) * k,
                c.B + (c.B * WrongTint.B - c.B) * k,
                c.A);
        }
    }

    private void EndWrongTint()
    {
        if (_tinted != null)
        {
            world.Tweens.KillTarget(this);
            SetWrongTint(0f);
        }
        _tinted = null;
        _untinted = null;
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
                currentHint.SetHintEdge(true, fade);
                fade = !fade;
                yield return Wait.Seconds(HintBlinkSeconds);
            }
            currentHint.SetAlphaHint(1f);
            currentHint.SetHintEdge(false, false);
        }
    }

    /// <summary>Starts the hint at once, without a restore.</summary>
    public void SetHint() => StartRoutine(IEHint());
}
