using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>
/// What the level checker says of the draft as it stands: valid, or the first fault and the outline it concerns;
/// how many of all folding orders pass; whether the Index order (the hint's) passes; and the hint's order. The
/// draft is written as its file would be and run through the checker itself (reader, builder, rules, replay),
/// so the verdict is the one <c>levels check</c> gives once the file is saved.
/// </summary>
public sealed record LevelVerdict(LevelCheckResult Result, bool? IndexOrderPasses, IReadOnlyList<DirectionRotate> HintOrder, ShapeRef? FaultShape)
{
    public bool Valid => Result.Passed;

    /// <summary>Checks <paramref name="text"/> (the draft's file) as the file <paramref name="source"/>, with the plates of <paramref name="draft"/> to name the fault's outline.</summary>
    public static LevelVerdict Of(ContentPaths content, string source, string text, LevelDraft draft)
    {
        LevelCheckResult result;
        // The checker plays the level on a board in a world of its own, and a new world becomes the current one:
        // the caller's world (the editor's, mid-frame) is made current again once the check is done.
        using (Plicata.Engine.World.Current?.MakeCurrent())
        {
            result = LevelChecker.CheckText(content, source, text);
        }
        bool? indexPasses = null;
        // The hint folds by ascending index, ties in the level's own order.
        var hint = draft.Plates.Select((p, i) => (p, i)).OrderBy(x => x.p.Index).ThenBy(x => x.i).Select(x => x.p.Direction).ToList();
        if (result.Passed)
        {
            indexPasses = true;
        }
        else if (result.PossibleOrders > 0 || result.Fault!.Contains("Index order", StringComparison.Ordinal))
        {
            // The checker has gone past the shape rules to the orders: its fault says whether the Index order failed.
            indexPasses = !result.Fault!.Contains("Index order", StringComparison.Ordinal);
        }
        return new LevelVerdict(result, indexPasses, hint, result.Passed ? null : FaultShapeOf(result.Fault!, draft));
    }

    /// <summary>The outline a fault message is about: the plate or attachment it names, or the centre.</summary>
    public static ShapeRef? FaultShapeOf(string fault, LevelDraft draft)
    {
        var numbered = Regex.Match(fault, @"(plates|attachments)\[(\d+)\]");
        if (numbered.Success)
        {
            var number = int.Parse(numbered.Groups[2].Value, CultureInfo.InvariantCulture);
            return numbered.Groups[1].Value == "plates" ? ShapeRef.Plate(number) : ShapeRef.Attachment(number);
        }
        var attachment = Regex.Match(fault, @"attachment (\d+)");
        if (attachment.Success)
        {
            return ShapeRef.Attachment(int.Parse(attachment.Groups[1].Value, CultureInfo.InvariantCulture) - 1);
        }
        var plate = Regex.Match(fault, @"the (Left|Right|Top|Bottom|LeftTop|LeftBottom|RightTop|RightBottom) plate");
        if (plate.Success && Enum.TryParse<DirectionRotate>(plate.Groups[1].Value, out var d) && draft.PlateWith(d) is var i and >= 0)
        {
            return ShapeRef.Plate(i);
        }
        if (fault.Contains("center", StringComparison.Ordinal) || fault.Contains("centre", StringComparison.Ordinal))
        {
            return ShapeRef.Centre;
        }
        return null;
    }

    /// <summary>The verdict in lines for the editor's panel: validity, the orders, the hint.</summary>
    public IReadOnlyList<string> Lines(Func<ShapeRef, string> describe)
    {
        var lines = new List<string>();
        if (Valid)
        {
            lines.Add("Valid: the level loads, folds and completes.");
        }
        else
        {
            var where = FaultShape is { } shape ? " (" + describe(shape) + ")" : "";
            lines.Add("Fault" + where + ": " + Result.Fault);
        }
        var orders = Result.PossibleOrders > 0 ? $"{Result.PassingOrders} of {Result.PossibleOrders} orders pass" : "orders not counted";
        var index = IndexOrderPasses switch { true => "Index order passes", false => "Index order FAILS", _ => "Index order not checked" };
        lines.Add(orders + "; " + index);
        lines.Add("Hint: " + (HintOrder.Count > 0 ? string.Join(" > ", HintOrder) : "no plates"));
        return lines;
    }
}
