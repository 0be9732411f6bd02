/*
 * Checks LevelVerdict, which judges a draft as level text and reports whether it is valid, how
 * many folding orders pass, whether the plates' Index order is among them, and which outline a
 * fault concerns. Drafts come from shipped levels or from LevelEditing, are altered in memory, and
 * go through Check, which turns them into text and hands both to LevelVerdict.Of. For unaltered
 * levels the outcome is compared with LevelChecker reading the same file from disk.
 */
using System.Numerics;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Authoring;

public sealed class LevelVerdictTests
{
    private static ContentPaths Content => new(BoardScene.ContentRoot());

    private static LevelDraft Open(string level) => EditorLevelFile.Open(Content, level).ReadDraft();

    /// <summary>
    /// Judges a draft that has no file of its own: the path only serves as the name given to the
    /// verdict, and the text is made from the draft.
    /// </summary>
    private static LevelVerdict Check(LevelDraft draft) =>
        LevelVerdict.Of(Content, "levels/draft.json", EditorLevelFile.TextWithoutFile(draft), draft);

    [Theory]
    [InlineData("levels/board-01-order.json")]
    [InlineData("levels/board-02-wait.json")]
    [InlineData("levels/board-03-shared.json")]
    [InlineData("levels/garden-09.json")]
    [InlineData("levels/city-10.json")]
    public void A_shipped_level_gets_the_checkers_own_verdict(string level)
    {
        var file = EditorLevelFile.Open(Content, level);
        var draft = file.ReadDraft();

        // The text is written anew from the draft, so equal counts also show that reading a level
        // and writing it back doesn't change how it plays.
        var verdict = LevelVerdict.Of(Content, file.DisplayName, file.Text(draft), draft);

        var checker = LevelChecker.CheckFile(Content, file.FullPath);
        Assert.True(verdict.Valid, verdict.Result.Fault);
        Assert.Equal((checker.PassingOrders, checker.PossibleOrders), (verdict.Result.PassingOrders, verdict.Result.PossibleOrders));
        Assert.True(verdict.IndexOrderPasses);
        Assert.Null(verdict.FaultShape);
        var levelFile = LevelFileReader.Read(Content, file.FullPath);
        // The hint order is the plates sorted by Index, taken here from the file by a separate
        // reader.
        Assert.Equal(levelFile.Plates.OrderBy(p => p.Index).Select(p => p.Direction), verdict.HintOrder);
        var lines = verdict.Lines(s => s.ToString());
        Assert.Equal($"{checker.PassingOrders} of {checker.PossibleOrders} orders pass; Index order passes", lines[1]);
    }

    [Fact]
    public void A_level_made_only_with_the_editors_operations_is_valid()
    {
        // Starts from a draft with a picture and no plates, so everything the verdict needs beyond
        // the defaults comes from the operations below.
        var editing = new LevelEditing(new LevelDraft { Picture = "pictures/board-doors.svg" }, new Vector2(10.6f), []);

        Assert.True(editing.AddPlate());
        Assert.True(editing.AddPlate());
        // Judged once before the overlaps are proposed, to show that the lists are what rules out
        // one of the two orders.
        var before = Check(editing.Draft);
        Assert.True(editing.ProposeOverlaps());
        Assert.True(editing.FitPictureSize());
        var verdict = Check(editing.Draft);

        Assert.True(verdict.Valid, verdict.Result.Fault);
        Assert.Equal([DirectionRotate.Left, DirectionRotate.Right], verdict.HintOrder);
        // Without the overlap lists every order passes; with them, only those that stack Left under Right.
        Assert.Equal((2, 2), (before.Result.PassingOrders, before.Result.PossibleOrders));
        Assert.Equal((1, 2), (verdict.Result.PassingOrders, verdict.Result.PossibleOrders));
    }

    [Fact]
    public void A_plate_that_folds_outside_the_centre_is_the_outline_the_fault_names()
    {
        var draft = Open("levels/board-01-order.json");
        // The Right door, twice as deep, folds past the centre's left side.
        draft.Plates[1].Outline[1] = new Vector2(4f, -2f);
        draft.Plates[1].Outline[2] = new Vector2(4f, 2f);

        var verdict = Check(draft);

        Assert.False(verdict.Valid);
        Assert.Equal(ShapeRef.Plate(1), verdict.FaultShape);
        Assert.Contains("the Right plate, folded, lands outside the centre", verdict.Result.Fault);
        // The caller's function supplies the outline's name inside the fault line, and the number
        // it gets is the place in the list, counted from 0.
        Assert.StartsWith("Fault (Plate 1): ", verdict.Lines(s => $"{s.Kind} {s.Number}")[0]);
        // With a faulty level no order is judged, so the answer is null and not false.
        Assert.Null(verdict.IndexOrderPasses);
    }

    /// <summary>
    /// The messages count in two ways: 'attachments[0]' is a place from 0, while "attachment 2"
    /// counts from 1 and becomes number 1. A plate named by direction is looked up in the draft,
    /// where Right is at place 1. The message about attachment 2 also mentions the Left plate, but
    /// the attachment is the one at fault.
    /// </summary>
    [Theory]
    // A file fault names the plate by its place in the list.
    [InlineData("plates[1] has a fold edge shorter than 0.3", ShapeKind.Plate, 1)]
    [InlineData("'attachments[0].outline' is not a convex outline in order", ShapeKind.Attachment, 0)]
    [InlineData("attachment 2 lies beyond the fold line of the Left plate that carries it", ShapeKind.Attachment, 1)]
    [InlineData("the outline of the Right plate is not convex", ShapeKind.Plate, 1)]
    [InlineData("'center' must list at least three corners", ShapeKind.Centre, 0)]
    public void The_outline_a_fault_concerns_is_read_from_its_message(string fault, ShapeKind kind, int number)
    {
        var draft = Open("levels/board-01-order.json");

        Assert.Equal(new ShapeRef(kind, number), LevelVerdict.FaultShapeOf(fault, draft));
    }

    [Fact]
    public void An_index_order_against_the_waits_is_named_as_failing()
    {
        var draft = Open("levels/board-01-order.json");
        // Right now waits for Left, while the indexes put Right first, so the Index order breaks
        // the wait.
        draft.Plates[1].PlatesCheckEnable = [DirectionRotate.Left];
        draft.Plates[0].Index = 2;
        draft.Plates[1].Index = 1;

        var verdict = Check(draft);

        Assert.False(verdict.Valid);
        // False and not null: the level could be judged, and its Index order failed. The hint
        // order still follows the indexes, even though that order doesn't pass.
        Assert.False(verdict.IndexOrderPasses);
        Assert.Equal([DirectionRotate.Right, DirectionRotate.Left], verdict.HintOrder);
        Assert.Contains("Index order FAILS", verdict.Lines(s => "").Last(l => l.Contains("orders", StringComparison.Ordinal)));
    }
}
