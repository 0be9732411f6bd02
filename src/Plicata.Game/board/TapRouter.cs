using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Plicata.Engine.Diagnostics;

/// <summary>What a tap on the board comes to.</summary>
public enum TapOutcome
{
    /// <summary>Nothing happens: the board takes no taps now, or nothing that answers lies under the point.</summary>
    None,

    /// <summary>A face-up plate (or a plate reached through an attachment) starts its fold.</summary>
    Fold,

    /// <summary>A folded plate comes back, with the folded plates that lie on it.</summary>
    Return,

    /// <summary>Under a hint: the hinted plate turns.</summary>
    Hint,

    /// <summary>A face-up plate that cannot fold yet (or is not the hinted one) wobbles.</summary>
    Wait,
}

/// <summary>
/// Where a tap goes: the outcome, the plate it acts on, and the attachment it passed through to get there (none
/// when it hit the plate itself).
/// </summary>
public readonly record struct TapRoute(TapOutcome Outcome, PlateRotation? Plate = null, Attachment? Via = null)
{
    public static readonly TapRoute Nothing = new(TapOutcome.None);
}

/// <summary>
/// The one road from a tap to a fold. The tap catcher (<see cref="ClickHandler"/>) hands every click over the
/// board to <see cref="GamePlayController.OnClick"/>, which asks <see cref="CanTakeTap"/>, casts the pointer onto
/// the board plane and hands the point to <see cref="LevelCreator.OnClick"/>; the level asks <see cref="CanTakeTap"/>
/// again, takes the <see cref="Route"/> of the point and acts on it: <see cref="PlateRotation.OnClick"/> (which asks
/// <see cref="CanTakeTap"/> once more, since anything may call it) starts the fold, <c>ReturnSub</c> the return, a
/// wobble answers a plate that must wait.
/// </summary>
public static class TapRouter
{
    /// <summary>
    /// May a tap act on <paramref name="level"/> now: it is the level on the board, it has arrived and is not
    /// complete, no return or restore runs on it and no plate is folding. "Board takes taps" is logged each time
    /// this becomes true.
    /// </summary>
    public static bool CanTakeTap([NotNullWhen(true)] LevelCreator? level) =>
        level != null
        && !level.IsDestroyed
        && GamePlayController.IsCanPlay
        && level.IsReady()
        && GamePlayController.CurrentLevel == level;

    /// <summary>
    /// What a tap at the board point <paramref name="pos"/> does on <paramref name="level"/>, which takes taps.
    /// Under a hint only the hinted plate, or an attachment it carries, answers. Otherwise the first enabled plate
    /// under the point, plates not done before done ones (the level's plate list is left sorted so), folds or
    /// returns; failing that, the first attachment under the point that has an enabled carrying plate hands the tap
    /// to that plate (every attachment passed over is logged by name). A tap that reaches none of these but lies on
    /// a face-up plate makes it wait.
    /// </summary>
    public static TapRoute Route(LevelCreator level, Vector2 pos)
    {
        if (GamePlayController.IsHint)
        {
            return RouteHint(level, pos);
        }
        if (level.PlateAt(pos) is { } picked)
        {
            return Reached(picked);
        }
        foreach (var info in level.Attachments)
        {
            var attachment = info.attachment;
            if (attachment == null || !attachment.Contains(pos))
            {
                continue;
            }
            Log.Info(attachment.name);
            if (attachment.OnClick() is { } plate)
            {
                return Reached(plate, attachment);
            }
        }
        return Waiting(level, pos, null);
    }

    private static TapRoute RouteHint(LevelCreator level, Vector2 pos)
    {
        var hinted = level.currentHint;
        if (hinted == null)
        {
            return TapRoute.Nothing;
        }
        if (!OnHinted(hinted, pos))
        {
            return Waiting(level, pos, hinted);
        }
        return HintedAnswer(hinted);
    }

    /// <summary>
    /// What a tap that reaches <paramref name="plate"/> itself does on <paramref name="level"/>, which takes taps: the
    /// answer <see cref="Route"/> gives a point on that plate with nothing above it. The keyboard's and the gamepad's
    /// fold, and the undo, go this way, so they fold, return, wait or refuse exactly as a tap on the plate would.
    /// </summary>
    public static TapRoute RoutePlate(LevelCreator level, PlateRotation plate)
    {
        if (GamePlayController.IsHint)
        {
            var hinted = level.currentHint;
            if (hinted == null)
            {
                return TapRoute.Nothing;
            }
            if (plate != hinted)
            {
                return plate.IsDone ? TapRoute.Nothing : new TapRoute(TapOutcome.Wait, plate);
            }
            return HintedAnswer(hinted);
        }
        if (plate.IsEnable)
        {
            return Reached(plate);
        }
        return plate.IsDone ? TapRoute.Nothing : new TapRoute(TapOutcome.Wait, plate);
    }

    private static TapRoute Reached(PlateRotation plate, Attachment? via = null) =>
        new(plate.IsDone ? TapOutcome.Return : TapOutcome.Fold, plate, via);

    // A hinted plate that must still wait says so; a folded one that is not enabled stays as it is.
    private static TapRoute HintedAnswer(PlateRotation hinted)
    {
        if (hinted.IsEnable)
        {
            return new TapRoute(TapOutcome.Hint, hinted);
        }
        return hinted.IsDone ? TapRoute.Nothing : new TapRoute(TapOutcome.Wait, hinted);
    }

    private static bool OnHinted(PlateRotation hinted, Vector2 pos)
    {
        if (hinted.Contains(pos))
        {
            return true;
        }
        foreach (var attachment in hinted.ListChildren)
        {
            if (attachment.Contains(pos))
            {
                return true;
            }
        }
        return false;
    }

    // No tap on the board goes unanswered: one that folded nothing but lies on a face-up plate makes it wobble.
    private static TapRoute Waiting(LevelCreator level, Vector2 pos, PlateRotation? hinted)
    {
        foreach (var plate in level.Plates)
        {
            if (!plate.IsDone && plate != hinted && plate.Contains(pos))
            {
                return new TapRoute(TapOutcome.Wait, plate);
            }
        }
        return TapRoute.Nothing;
    }
}
