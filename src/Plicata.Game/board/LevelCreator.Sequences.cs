using System.Collections;
using System.Numerics;
using Plicata.Engine.Device;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Routines;
using Plicata.Engine.Tweening;

// The return, restore and hint sequences: frame routines on the level, so they stop when the level leaves.
public partial class LevelCreator
{
    internal const float RestorePauseBefore = 0.5f;
    internal const float RestorePauseAfter = 1f;
    internal const float ShakeSeconds = 0.5f;
    // Larger than the gentle shake the board first had, which a player took for a glitch rather than a wrong order.
    internal const float ShakeStrength = 0.75f;
    internal const int ShakeVibrato = 10;
    internal const float ShakeRandomness = 10f;
    internal const float HintAlphaHigh = 0.8f;
    internal const float HintAlphaLow = 0.5f;
    internal const float HintBlinkSeconds = 0.3f;

    /// <summary>The red laid over the board with a wrong order's shake, at its strongest; it comes and goes once.</summary>
    internal static readonly Color WrongTint = new(0.9f, 0.12f, 0.1f, 0.42f);
    internal const float WrongTintInSeconds = 0.1f;
    internal const int WrongTintSortingOrder = 200;

    /// <summary>How far the tint reaches past the picture, so folded plates standing a little proud are covered too.</summary>
    private const float WrongTintMargin = 0.2f;

    [NonSerialized] private SpriteRenderer? _wrongTint;

    /// <summary>The wrong order's red tint over the board, made at the first shake; null before.</summary>
    public SpriteRenderer? WrongTintRenderer => _wrongTint;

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
        FlashWrongTint();
    }

    /// <summary>One red wash over the board, in quickly and out over the rest of the shake: a single flash, never a flicker.</summary>
    private void FlashWrongTint()
    {
        var tint = _wrongTint ??= MakeWrongTint();
        if (tint == null)
        {
            return;
        }
        world.Tweens.KillTarget(tint);
        tint.enabled = true;
        tint.color = WrongTint.WithAlpha(0f);
        world.Tweens.To(tint, () => tint.color.A, a => tint.color = tint.color with { A = a }, WrongTint.A, WrongTintInSeconds)
            .SetEase(Ease.Linear)
            .OnComplete(() => world.Tweens.To(tint, () => tint.color.A, a => tint.color = tint.color with { A = a }, 0f, ShakeSeconds - WrongTintInSeconds)
                .SetEase(Ease.Linear)
                .OnComplete(() => tint.enabled = false));
    }

    private SpriteRenderer? MakeWrongTint()
    {
        var bounds = originalImg?.sprite?.bounds;
        if (bounds is not { } b || originalImg == null)
        {
            return null;
        }
        var min = new Vector2(b.x - WrongTintMargin, b.y - WrongTintMargin);
        var max = new Vector2(b.x + b.width + WrongTintMargin, b.y + b.height + WrongTintMargin);
        var tintObject = world.CreateObject("WrongTint", originalImg.transform);
        var renderer = tintObject.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.FromPolygon("wrong tint", null, [min, new(max.X, min.Y), max, new(min.X, max.Y)], _ => Vector2.Zero);
        renderer.sortingOrder = WrongTintSortingOrder;
        renderer.enabled = false;
        return renderer;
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
