/*
 * Exercises LevelEditing, which applies the level editor's operations to a LevelDraft and records
 * each one for undo and redo. The tests start from the small level TwoDoors builds, call
 * operations directly or by name through Run, and read the result from Draft, History, Selected
 * and Message. An operation answers true when it changed the draft and left one command in
 * History.Done; a refused one answers false and adds no command. Some operations act on the
 * selected outline, so Select has to come before them.
 */
using System.Numerics;

namespace Plicata.Game.Tests.Authoring;

public sealed class LevelEditingTests
{
    /// <summary>
    /// Two names, so that CyclePicture(1) has another picture to move to from the first one.
    /// </summary>
    private static readonly string[] Pictures = ["pictures/a.svg", "pictures/b.svg"];

    /// <summary>Two doors about a tall centre, an attachment on the left one: every kind of outline there is.</summary>
    private static LevelEditing TwoDoors()
    {
        // The centre spans x -1 to 1 and each door is 2 deep, so both doors cover the whole centre
        // once folded and overlap there. Right also waits for Left. The picture of 6 by 4 just
        // covers the corners, which reach 3 and 2 from the middle.
        var draft = new LevelDraft
        {
            Picture = "pictures/a.svg",
            PictureSize = new Vector2(6f, 4f),
            FieldOfView = 45f,
            Center = [new(-1f, -2f), new(1f, -2f), new(1f, 2f), new(-1f, 2f)],
        };
        draft.Plates.Add(new DraftPlate { Direction = DirectionRotate.Left, Index = 1, Outline = [new(-3f, -2f), new(-1f, -2f), new(-1f, 2f), new(-3f, 2f)], OtherPlates = [DirectionRotate.Right] });
        draft.Plates.Add(new DraftPlate { Direction = DirectionRotate.Right, Index = 2, Outline = [new(1f, -2f), new(3f, -2f), new(3f, 2f), new(1f, 2f)], OtherPlates = [DirectionRotate.Left], PlatesCheckEnable = [DirectionRotate.Left] });
        // A triangle already has the fewest corners allowed, and Left is its only carrier; the
        // refusal tests and the plate deletion test depend on both.
        draft.Attachments.Add(new DraftAttachment { Outline = [new(-2.5f, -0.5f), new(-1.5f, -0.5f), new(-2f, 0.5f)], Plates = [DirectionRotate.Left] });
        return new LevelEditing(draft, new Vector2(10.6f, 10.6f), Pictures);
    }

    /// <summary>
    /// Each name must have a case in Run, which throws on one it doesn't know.
    /// </summary>
    public static TheoryData<string> Operations() =>
    [
        "add corner", "delete corner", "drag corner", "add plate", "delete plate", "add attachment", "delete attachment",
        "direction", "index", "propose overlaps", "toggle overlap", "toggle wait", "toggle carrier", "picture",
        "field of view", "picture size", "fit picture", "move centre corner", "attachment colour",
    ];

    /// <summary>
    /// Carries out one named operation and returns the editing's own answer. Whatever the case,
    /// only one command may come of it, so selections and direct changes to the draft used as
    /// set-up must not be recorded.
    /// </summary>
    private static bool Run(LevelEditing e, string operation)
    {
        switch (operation)
        {
            case "add corner":
                return e.AddCorner(ShapeRef.Plate(0), new Vector2(-3.4f, 0.123f));
            case "delete corner":
                return e.DeleteCorner(ShapeRef.Plate(1), 2);
            case "drag corner":
                // Two moves between begin and end show that the steps of a drag are gathered into
                // one command, and that EndDrag gives the answer.
                e.BeginDrag(ShapeRef.Plate(0), 0);
                e.DragTo(new Vector2(-3.3f, -2.2f));
                e.DragTo(new Vector2(-3.456f, -2.5f));
                return e.EndDrag();
            case "add plate":
                return e.AddPlate();
            case "delete plate":
                return e.DeleteOutline(ShapeRef.Plate(0));
            case "add attachment":
                e.Select(ShapeRef.Plate(1));
                return e.AddAttachment();
            case "delete attachment":
                return e.DeleteOutline(ShapeRef.Attachment(0));
            case "direction":
                e.Select(ShapeRef.Plate(0));
                return e.CycleDirection();
            case "index":
                e.Select(ShapeRef.Plate(1));
                return e.SetIndex(7);
            case "propose overlaps":
                // The doors already list each other, so a proposal would change nothing. Clearing
                // one list directly, outside any command, gives it a pair to restore.
                e.Draft.Plates[0].OtherPlates.Clear();
                return e.ProposeOverlaps();
            case "toggle overlap":
                e.Select(ShapeRef.Plate(0));
                return e.ToggleOverlap(1);
            case "toggle wait":
                e.Select(ShapeRef.Plate(0));
                return e.ToggleWait(1);
            case "toggle carrier":
                e.Select(ShapeRef.Attachment(0));
                return e.ToggleCarrier(1);
            case "picture":
                return e.CyclePicture(1);
            case "field of view":
                return e.ChangeFieldOfView(-3f);
            case "picture size":
                return e.ChangePictureSize(new Vector2(0.5f, 0f));
            case "fit picture":
                // The starting size already fits the corners, so the picture is made too large
                // first to leave something to fit.
                e.Draft.PictureSize = new Vector2(20f, 20f);
                return e.FitPictureSize();
            case "move centre corner":
                e.BeginDrag(ShapeRef.Centre, 2);
                e.DragTo(new Vector2(0.8f, 1.9f));
                return e.EndDrag();
            case "attachment colour":
                e.Select(ShapeRef.Attachment(0));
                return e.CycleAttachmentColor();
            default:
                throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// Runs the operation on a fresh level, then walks one step back and one step forward,
    /// comparing the whole draft each time. The clones are needed because the editing goes on
    /// changing its draft.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_is_one_command_that_undo_takes_back_exactly_and_redo_does_again(string operation)
    {
        var e = TwoDoors();
        var before = e.Draft.Clone();

        Assert.True(Run(e, operation), e.Message);
        // Set-up done outside a command (a cleared list, an oversized picture) belongs to the state before.
        var commands = e.History.Done;
        var command = Assert.Single(commands);
        var after = e.Draft.Clone();
        // Guards against an operation that answers true and records a command without altering the
        // draft, which would let the undo checks below pass for nothing.
        Assert.False(EditHistory.Same(command.Before, after), operation + " changed nothing");

        Assert.True(e.Undo());
        Assert.True(EditHistory.Same(command.Before, e.Draft));
        // These two change the draft in Run before their command starts, so undo returns to that
        // prepared state and not to the one cloned at the top.
        if (operation is not ("propose overlaps" or "fit picture"))
        {
            Assert.True(EditHistory.Same(before, e.Draft));
        }
        // The selection must still name an outline that exists after the undo, for instance when
        // the undone command had added the plate.
        Assert.NotNull(e.Draft.Corners(e.Selected));

        Assert.True(e.Redo());
        Assert.True(EditHistory.Same(after, e.Draft));
        Assert.False(e.Redo());
        Assert.Equal("Nothing to redo.", e.Message);
    }

    [Fact]
    public void A_drag_is_one_command_snapped_to_the_grid_and_kept_inside_the_area_and_a_drag_that_ends_where_it_began_is_none()
    {
        var e = TwoDoors();

        // The last move decides: x 7.777 is held at 5.3, half of the 10.6 area, and y -2.0049
        // rounds to -2. The moves before it leave no trace in the history.
        e.BeginDrag(ShapeRef.Plate(1), 1);
        foreach (var x in new[] { 3.5f, 4.25f, 7.777f })
        {
            e.DragTo(new Vector2(x, -2.0049f));
        }
        Assert.True(e.EndDrag());
        // The corner goes far off and comes back to (1.001, -2.001), which snaps to its starting
        // place (1, -2). Start and end are compared after snapping, so no command is made.
        e.BeginDrag(ShapeRef.Plate(1), 0);
        e.DragTo(new Vector2(2f, 2f));
        e.DragTo(new Vector2(1.001f, -2.001f));
        Assert.False(e.EndDrag());

        Assert.Single(e.History.Done);
        Assert.Equal(new Vector2(5.3f, -2f), e.Draft.Plates[1].Outline[1]);
        // One undo takes back all three moves of the first drag.
        e.Undo();
        Assert.Equal(new Vector2(3f, -2f), e.Draft.Plates[1].Outline[1]);
    }

    /// <summary>
    /// The place is the new corner's position in the list: one past the first corner of the edge it
    /// splits. The closing edge runs from corner 3 to corner 0, so its new corner goes to the end,
    /// at 4.
    /// </summary>
    [Theory]
    // Beyond the left side: into the edge from the last corner back to the first.
    [InlineData(-3.4f, 0f, 4)]
    // Below the bottom: between the first two corners.
    [InlineData(-2f, -2.3f, 1)]
    // Right of the fold edge: between corners 2 and 3.
    [InlineData(-0.7f, 1f, 2)]
    public void A_corner_is_added_into_the_nearest_edge_on_the_grid(float x, float y, int place)
    {
        var e = TwoDoors();

        Assert.True(e.AddCorner(ShapeRef.Plate(0), new Vector2(x, y)));

        var outline = e.Draft.Plates[0].Outline;
        Assert.Equal(5, outline.Count);
        // The corner stays at the snapped point itself and isn't pulled onto the edge: (-3.4, 0)
        // keeps its x although the edge lies at -3.
        Assert.Equal(LevelDraft.Snap(new Vector2(x, y)), outline[place]);
        Assert.StartsWith("Corner added to the Left plate at (", e.Message);
    }

    [Fact]
    public void Outlines_keep_three_corners_and_the_centre_stays()
    {
        var e = TwoDoors();

        // The first deletion takes the door from four corners to three, so the same call is then
        // refused. The attachment starts with three and is refused at once.
        Assert.True(e.DeleteCorner(ShapeRef.Plate(0), 0));
        Assert.False(e.DeleteCorner(ShapeRef.Plate(0), 0));
        Assert.Contains("keeps its last three corners", e.Message);
        Assert.False(e.DeleteCorner(ShapeRef.Attachment(0), 1));
        Assert.False(e.DeleteOutline(ShapeRef.Centre));
        // The door still has a corner at exactly (-1, 2), and a second one on the same spot is
        // refused.
        Assert.False(e.AddCorner(ShapeRef.Plate(0), new Vector2(-1f, 2f)));

        Assert.Single(e.History.Done);
        Assert.Equal(3, e.Draft.Plates[0].Outline.Count);
        Assert.Equal(4, e.Draft.Center.Count);
    }

    /// <summary>
    /// Plates are referred to by direction in the overlap lists, the wait lists and the
    /// attachments' carriers, so a deletion has to clear all three. An attachment left without a
    /// carrier goes too.
    /// </summary>
    [Fact]
    public void A_deleted_plate_leaves_every_list_and_takes_the_attachment_only_it_carried()
    {
        var e = TwoDoors();

        Assert.True(e.DeleteOutline(ShapeRef.Plate(0)));

        var right = Assert.Single(e.Draft.Plates);
        Assert.Equal(DirectionRotate.Right, right.Direction);
        Assert.Empty(right.OtherPlates);
        Assert.Empty(right.PlatesCheckEnable);
        Assert.Empty(e.Draft.Attachments);
        // Right has moved up to place 0, so the same reference now selects the plate that remains.
        Assert.Equal(ShapeRef.Plate(0), e.Selected);
    }

    /// <summary>
    /// The lists hold directions and not places, so each mention of the old direction must be
    /// rewritten along with the plate, or it would point at a side that has no plate.
    /// </summary>
    [Fact]
    public void A_new_direction_is_one_no_other_plate_has_and_every_list_follows_it()
    {
        var e = TwoDoors();
        e.Select(ShapeRef.Plate(0));

        // Right is taken: Left moves on to Top, then back (step -1) to Left, and past Right to Top again.
        Assert.True(e.CycleDirection());
        Assert.Equal(DirectionRotate.Top, e.Draft.Plates[0].Direction);
        Assert.Equal([DirectionRotate.Top], e.Draft.Plates[1].OtherPlates);
        Assert.Equal([DirectionRotate.Top], e.Draft.Plates[1].PlatesCheckEnable);
        Assert.Equal([DirectionRotate.Top], e.Draft.Attachments[0].Plates);
        Assert.True(e.CycleDirection(-1));
        Assert.Equal(DirectionRotate.Left, e.Draft.Plates[0].Direction);
        // The step back from Left comes out at RightBottom, so the directions form a ring.
        Assert.True(e.CycleDirection(-1));
        Assert.Equal(DirectionRotate.RightBottom, e.Draft.Plates[0].Direction);
    }

    [Fact]
    public void Plates_are_added_on_every_free_side_until_all_eight_directions_are_taken()
    {
        var e = TwoDoors();

        // Two plates are there already, so six more make eight and the seventh call must fail.
        for (var i = 0; i < 6; i++)
        {
            Assert.True(e.AddPlate(), e.Message);
        }
        Assert.False(e.AddPlate());

        // Both sides are sorted because only the set of directions matters here; the index check
        // below does depend on list order, each new plate taking the next number.
        Assert.Equal(Enum.GetValues<DirectionRotate>().Order(), e.Draft.Plates.Select(p => p.Direction).Order());
        Assert.Equal(Enumerable.Range(1, 8), e.Draft.Plates.Select(p => p.Index));
        Assert.Contains("at most eight", e.Message);
    }

    [Fact]
    public void Overlaps_are_toggled_in_pairs_and_proposed_from_the_footprints()
    {
        var e = TwoDoors();
        e.Select(ShapeRef.Plate(0));

        // The argument is a plate's place in the list. The pair is removed from both plates at
        // once, and a plate can't be paired with itself, so place 0 is refused.
        Assert.True(e.ToggleOverlap(1));
        Assert.Empty(e.Draft.Plates[0].OtherPlates);
        Assert.Empty(e.Draft.Plates[1].OtherPlates);
        Assert.False(e.ToggleOverlap(0));

        Assert.True(e.ProposeOverlaps());
        Assert.Equal([DirectionRotate.Right], e.Draft.Plates[0].OtherPlates);
        Assert.Equal([DirectionRotate.Left], e.Draft.Plates[1].OtherPlates);
        // A proposal that finds the lists already right makes no command, which leaves the toggle
        // and the first proposal in the history.
        Assert.False(e.ProposeOverlaps());
        Assert.Equal(2, e.History.Done.Count);
    }

    [Fact]
    public void An_attachment_keeps_one_carrier()
    {
        var e = TwoDoors();
        e.Select(ShapeRef.Attachment(0));

        // Left is the only carrier, so taking it away is refused until Right has been added.
        Assert.False(e.ToggleCarrier(0));
        Assert.True(e.ToggleCarrier(1));
        Assert.True(e.ToggleCarrier(0));

        Assert.Equal([DirectionRotate.Right], e.Draft.Attachments[0].Plates);
    }

    [Fact]
    public void A_change_after_an_undo_drops_what_was_undone()
    {
        var e = TwoDoors();
        e.AddPlate();
        e.Select(ShapeRef.Plate(0));
        e.SetIndex(5);
        e.Undo();

        // A new command clears what could be redone, so the undone index 5 can't return and plate
        // 0 keeps index 1.
        e.ChangeFieldOfView(1f);

        Assert.False(e.Redo());
        Assert.Equal(1, e.Draft.Plates[0].Index);
        Assert.Equal(["Plate added: Top, index 3", "Field of view 46"], e.History.Done.Select(c => c.Name));
    }

    /// <summary>
    /// From 45, a change of -30 would give 15 and is held at 30, while +30 would give 75 and is
    /// held at 55. Repeating it at the limit changes nothing and answers false.
    /// </summary>
    [Theory]
    [InlineData(-30f, 30f)]
    [InlineData(30f, 55f)]
    public void The_field_of_view_stays_within_what_the_loader_takes(float delta, float expected)
    {
        var e = TwoDoors();

        e.ChangeFieldOfView(delta);

        Assert.Equal(expected, e.Draft.FieldOfView);
        Assert.False(e.ChangeFieldOfView(delta));
    }

    [Fact]
    public void The_fitted_picture_covers_every_outline_on_the_half_unit_grid()
    {
        var e = TwoDoors();
        // Without this drag the 6 by 4 picture would already fit and the call would answer false.
        e.BeginDrag(ShapeRef.Plate(1), 2);
        e.DragTo(new Vector2(3.2f, 2.1f));
        e.EndDrag();

        Assert.True(e.FitPictureSize());

        // Corners reach x 3.2 and y 2.1: 6.4 by 4.2, up to the next half unit.
        Assert.Equal(new Vector2(6.5f, 4.5f), e.Draft.PictureSize);
    }
}
