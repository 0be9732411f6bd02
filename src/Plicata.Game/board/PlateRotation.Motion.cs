using System.Collections;
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Routines;
using Plicata.Engine.Tweening;
using Plicata.Engine.Ui;

// The fold: half a turn about the fold axis, flipping the done state when the plate stands about edge-on.
public partial class PlateRotation
{
    /// <summary>The sorting order of a plate while it turns, above every resting plate.</summary>
    internal const int FoldingSortingOrder = 10;

    /// <summary>How long a refused tap's wobble lasts, and how far (local units) and how many times it swings.</summary>
    internal const float WobbleSeconds = 0.3f;
    internal const float WobbleDistance = 0.06f;
    internal const int WobbleSwings = 3;

    // "Rest <plate>", logged at the end of every turn; the plates of every level share a handful of names.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> RestLogLines = new(StringComparer.Ordinal);

    private static string RestLogLine(string plate)
    {
        if (!RestLogLines.TryGetValue(plate, out var line))
        {
            line = "Rest " + plate;
            if (RestLogLines.Count < 64)
            {
                RestLogLines.TryAdd(plate, line);
            }
        }
        return line;
    }

    /// <summary>How much quicker a fold turns under reduced motion: the fold still shows, in half the time.</summary>
    internal const float ReducedMotionFoldSpeedUp = 2f;

    [NonSerialized] private Tween? _wobble;

    /// <summary>True while the plate wobbles after a tap it could not take.</summary>
    public bool IsWobbling => _wobble is { IsAlive: true };

    /// <summary>
    /// Answers a tap the plate cannot take yet with a small sideways wobble that dies away. It moves the plate in its
    /// level's space, so it rides along with a level that is still sliding in, and a fold that starts ends it first.
    /// </summary>
    public void Wobble()
    {
        // Under reduced motion nothing shakes: the knock alone answers.
        if (IsWobbling || MotionPreference.Of(world).IsReduced)
        {
            return;
        }
        var home = transform.localPosition;
        _wobble = world.Tweens.To(this, () => 0f, t =>
        {
            var swing = MathF.Sin(t * WobbleSwings * 2f * MathF.PI) * (1f - t) * WobbleDistance;
            transform.localPosition = home + new Vector3(swing, 0f, 0f);
        }, 1f, WobbleSeconds).SetEase(Ease.Linear);
    }

    private void StopWobble()
    {
        if (IsWobbling)
        {
            _wobble!.Kill(complete: true);
        }
        _wobble = null;
    }

    /// <summary>A tap on the plate: folds or unfolds it when it is enabled and the board takes taps.</summary>
    public void OnClick()
    {
        if (!IsEnable || !TapRouter.CanTakeTap(GamePlayController.CurrentLevel))
        {
            return;
        }
        SortingOrder = FoldingSortingOrder;
        if (IsRotateOut())
        {
            RotateOut();
        }
        else
        {
            RotateIn();
        }
    }

    /// <summary>Diagonal plates always turn the positive way; the others by side and done state.</summary>
    public bool IsRotateOut() => Direct switch
    {
        DirectionRotate.LeftTop or DirectionRotate.LeftBottom or DirectionRotate.RightTop or DirectionRotate.RightBottom => true,
        DirectionRotate.Top => IsDone,
        _ => !IsDone,
    };

    /// <summary>The fold routine that takes the plate back, not started; the level's sequences run and wait for it.</summary>
    public IEnumerator Return()
    {
        SortingOrder = FoldingSortingOrder;
        return IsRotateOut() ? CoRotate(1f) : CoRotate(-1f);
    }

    public void RotateIn() => StartRoutine(CoRotate(-1f));

    public void RotateOut() => StartRoutine(CoRotate(1f));

    /// <summary>The turn, in degrees, past which the done state flips.</summary>
    public float AngleChange() => Direct switch
    {
        DirectionRotate.Top => 80f,
        DirectionRotate.Bottom => 95f,
        _ => 90f,
    };

    /// <summary>One fold, in (sign -1) or out (sign +1); the turns of its steps add up to exactly 180 degrees.</summary>
    private IEnumerator CoRotate(float sign)
    {
        StopWobble();
        GamePlayController.IsBusy = true;
        // A fold outlives a level swap (it runs on the plate); once its level is no longer the current one it
        // must not touch the new level's stack or its busy flag, which LoadLevel has already cleared.
        var own = sceneObject.GetComponentInParent<LevelCreator>();
        var current = GamePlayController.CurrentLevel;
        var dSpeed = current != null && current.isReturn ? 2f : 1f;
        if (MotionPreference.Of(world).IsReduced)
        {
            dSpeed *= ReducedMotionFoldSpeedUp;
        }
        foreach (var attachment in ListChildren)
        {
            attachment.SetParent(this);
        }
        var angleChange = AngleChange();
        var angle = 0f;
        var change = false;
        IsRotate = true;
        while (true)
        {
            if (sign < 0f ? angle <= -180f : angle >= 180f)
            {
                IsRotate = false;
                if (GamePlayController.CurrentLevel is { } level && level == own)
                {
                    GamePlayController.IsBusy = false;
                    level.SetDefaultPlate();
                    Log.Info(RestLogLine(name));
                    level.ReportReady();
                }
                yield break;
            }
            var step = Time.DeltaTime * (180f * sign) * Speed * dSpeed;
            angle += step;
            var overshoot = 0f;
            if (sign < 0f && angle <= -180f)
            {
                overshoot = angle + 180f;
            }
            else if (sign > 0f && angle >= 180f)
            {
                overshoot = angle - 180f;
            }
            transform.RotateAround(transform.position, AxisRight, step - overshoot);
            if (!change && (sign < 0f ? angle < -angleChange : angle >= angleChange))
            {
                change = true;
                IsDone = !IsDone;
                LoadState();
                if (GamePlayController.CurrentLevel is { } level && level == own)
                {
                    level.Check(this);
                }
            }
            yield return Wait.EndOfFrame;
        }
    }
}
