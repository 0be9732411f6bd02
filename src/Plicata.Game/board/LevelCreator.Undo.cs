using System.Collections;
using Plicata.Engine.Diagnostics;

// Undo and redo of the player's folds and returns, for this level only: nothing here reaches the profile, and a level
// swapped out takes its history with it.
public partial class LevelCreator
{
    /// <summary>One thing the player did on the board: the plate tapped, whether it folded or came back, and the stack just before.</summary>
    private readonly record struct BoardMove(PlateRotation Plate, bool Fold, PlateRotation[] Before);

    [NonSerialized] private readonly List<BoardMove> _undo = [];
    [NonSerialized] private readonly List<BoardMove> _redo = [];

    /// <summary>Starts the line logged when an undo begins; the plate's name follows.</summary>
    public const string UndoLogPrefix = "Undo ";

    /// <summary>Starts the line logged when a redo begins; the plate's name follows.</summary>
    public const string RedoLogPrefix = "Redo ";

    /// <summary>How many moves can be taken back, and how many taken back can be made again.</summary>
    public int UndoCount => _undo.Count;

    public int RedoCount => _redo.Count;

    /// <summary>An undo (or a redo) may start: the board takes taps and no hint is running, whose blinking order it would break.</summary>
    private bool MayReplay() => TapRouter.CanTakeTap(this) && !GamePlayController.IsHint;

    /// <summary>Keeps a tap's fold or return for undo; any new move drops what had been taken back.</summary>
    private void Remember(TapRoute route)
    {
        if (route.Plate == null || GamePlayController.IsHint || route.Outcome is not (TapOutcome.Fold or TapOutcome.Return))
        {
            return;
        }
        _undo.Add(new BoardMove(route.Plate, route.Outcome == TapOutcome.Fold, [.. Stacks]));
        _redo.Clear();
    }

    /// <summary>
    /// Takes back the last move. The last fold comes back as a tap on the plate would unfold it; a return, or a fold
    /// that was a wrong order and reset the board, is undone by turning plates until the stack is as it was just
    /// before that move. False when nothing is taken back (no move, a hint running, or the board not taking taps).
    /// </summary>
    public bool Undo()
    {
        if (_undo.Count == 0 || !MayReplay())
        {
            return false;
        }
        var move = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _redo.Add(move);
        Log.Info(UndoLogPrefix + move.Plate.name);
        var lastFolded = Stacks.Count == move.Before.Length + 1 && Stacks[^1] == move.Plate && StartsWith(Stacks, move.Before);
        if (move.Fold && lastFolded && TapRouter.RoutePlate(this, move.Plate).Outcome == TapOutcome.Return)
        {
            Take(TapRouter.RoutePlate(this, move.Plate), record: false);
        }
        else
        {
            isReturn = true;
            StartRoutine(CoBackTo(move.Before));
        }
        return true;
    }

    /// <summary>Makes the last move taken back again, through the same road as the tap that made it. False when there is none to make now.</summary>
    public bool Redo()
    {
        if (_redo.Count == 0 || !MayReplay())
        {
            return false;
        }
        var move = _redo[^1];
        var route = TapRouter.RoutePlate(this, move.Plate);
        var expected = move.Fold ? TapOutcome.Fold : TapOutcome.Return;
        if (route.Outcome != expected)
        {
            return false;
        }
        _redo.RemoveAt(_redo.Count - 1);
        _undo.Add(move with { Before = [.. Stacks] });
        Log.Info(RedoLogPrefix + move.Plate.name);
        Take(route, record: false);
        return true;
    }

    private static bool StartsWith(List<PlateRotation> stack, PlateRotation[] prefix)
    {
        if (stack.Count < prefix.Length)
        {
            return false;
        }
        for (var i = 0; i < prefix.Length; i++)
        {
            if (stack[i] != prefix[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Turns plates, at the sequences' double speed, until the stack is <paramref name="target"/>: the folded plates
    /// above the part both share come back newest first, then the target's plates beyond it fold in their order.
    /// </summary>
    private IEnumerator CoBackTo(PlateRotation[] target)
    {
        var shared = 0;
        while (shared < Stacks.Count && shared < target.Length && Stacks[shared] == target[shared])
        {
            shared++;
        }
        for (var i = Stacks.Count - 1; i >= shared; i--)
        {
            yield return Unfold(Stacks[i]);
            Stacks.RemoveAt(i);
        }
        for (var i = shared; i < target.Length; i++)
        {
            var plate = target[i];
            if (plate.IsDestroyed || plate.IsDone)
            {
                continue;
            }
            if (plate.IsRotate)
            {
                yield return UntilRest(plate);
            }
            yield return plate.Return();
            Stacks.Add(plate);
            plate.SortingOrder = Stacks.Count;
        }
        isReturn = false;
        SetDefaultPlate();
        ReportReady();
    }
}
