// Folding orders: the waits must not form a cycle, the Index order (the hint's) must respect them and pass the
// completion test, and a search over every order the waits allow counts how many pass.
public static partial class LevelChecker
{
    /// <summary>The plates in the order the hint folds them: ascending Index, ties in the level's own order.</summary>
    public static List<PlateRotation> IndexOrder(LevelCreator level) =>
        [.. level.Plates.Select((p, i) => (p, i)).OrderBy(x => x.p.Index).ThenBy(x => x.i).Select(x => x.p)];

    /// <summary>The order checks; null when they hold, with the counts of passing and possible orders.</summary>
    public static string? CheckOrders(LevelCreator level, out int passing, out int possible)
    {
        passing = 0;
        possible = 0;
        var cycle = FindWaitCycle(level.Plates);
        if (cycle != null)
        {
            return "the plates wait for each other in a cycle: " + string.Join(" → ", cycle);
        }
        var order = IndexOrder(level);
        for (var i = 0; i < order.Count; i++)
        {
            foreach (var wanted in order[i].PlateCheckEnable)
            {
                if (order.IndexOf(wanted) > i)
                {
                    return $"the Index order folds the {order[i].Direct} plate before the {wanted.Direct} plate it waits for";
                }
            }
        }
        var failure = CompletionFailure(order);
        (passing, possible) = CountOrders(level.Plates);
        if (failure != null)
        {
            return $"folding in Index order fails the completion test ({failure.Value.Upper.Direct} must lie under {failure.Value.Lower.Direct})";
        }
        if (passing == 0)
        {
            return "no folding order completes the level";
        }
        return null;
    }

    /// <summary>
    /// The completion test for plates stacked in <paramref name="folded"/> order (oldest lowest), as the level
    /// runs it: the first listed pair whose smaller Index does not lie underneath, or null when every pair passes.
    /// </summary>
    public static (PlateRotation Upper, PlateRotation Lower)? CompletionFailure(IReadOnlyList<PlateRotation> folded)
    {
        for (var s = 0; s < folded.Count; s++)
        {
            foreach (var other in folded[s].ListPlateOther)
            {
                var o = IndexOf(folded, other);
                var a = other.Index <= folded[s].Index && s > o;
                var b = folded[s].Index <= other.Index && s < o;
                if (!a && !b)
                {
                    // The one with the smaller Index belongs underneath.
                    return folded[s].Index < other.Index ? (folded[s], other) : (other, folded[s]);
                }
            }
        }
        return null;
    }

    /// <summary>Every order the waits allow (possible), and how many of them pass the completion test.</summary>
    public static (int Passing, int Possible) CountOrders(IReadOnlyList<PlateRotation> plates)
    {
        var passing = 0;
        var possible = 0;
        var stack = new List<PlateRotation>(plates.Count);
        var used = new bool[plates.Count];
        void Walk()
        {
            if (stack.Count == plates.Count)
            {
                possible++;
                if (CompletionFailure(stack) == null)
                {
                    passing++;
                }
                return;
            }
            for (var i = 0; i < plates.Count; i++)
            {
                if (used[i] || !plates[i].PlateCheckEnable.TrueForAll(stack.Contains))
                {
                    continue;
                }
                used[i] = true;
                stack.Add(plates[i]);
                Walk();
                stack.RemoveAt(stack.Count - 1);
                used[i] = false;
            }
        }
        Walk();
        return (passing, possible);
    }

    /// <summary>The directions of a cycle of waits, first repeated at the end, or null when there is none.</summary>
    public static List<DirectionRotate>? FindWaitCycle(IReadOnlyList<PlateRotation> plates)
    {
        var state = new Dictionary<PlateRotation, int>();
        var path = new List<PlateRotation>();
        List<DirectionRotate>? found = null;
        bool Visit(PlateRotation plate)
        {
            state[plate] = 1;
            path.Add(plate);
            foreach (var wanted in plate.PlateCheckEnable)
            {
                var s = state.GetValueOrDefault(wanted);
                if (s == 1)
                {
                    found = [.. path.Skip(path.IndexOf(wanted)).Select(p => p.Direct), wanted.Direct];
                    return true;
                }
                if (s == 0 && Visit(wanted))
                {
                    return true;
                }
            }
            path.RemoveAt(path.Count - 1);
            state[plate] = 2;
            return false;
        }
        foreach (var plate in plates)
        {
            if (state.GetValueOrDefault(plate) == 0 && Visit(plate))
            {
                return found;
            }
        }
        return null;
    }

    private static int IndexOf(IReadOnlyList<PlateRotation> list, PlateRotation plate)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == plate)
            {
                return i;
            }
        }
        return -1;
    }
}
