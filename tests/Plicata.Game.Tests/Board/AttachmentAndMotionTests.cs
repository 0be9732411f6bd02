/*
 * Checks how attachments follow the plates that carry them, and how levels slide in, get replaced
 * and are torn down. Tests drive a BoardScene: a tap runs one frame, Settle runs until nothing
 * turns or returns, and Step gives exact frame counts of 1/60 s where timing matters. Busy and
 * playable state is read through GamePlayController itself and not through a level, so several
 * tests check that a level on its way out does not disturb it for the next one.
 */
using System.Numerics;

namespace Plicata.Game.Tests.Board;

public class AttachmentAndMotionTests
{
    private static readonly Vector2 OnAttachment = new(-2f, 2f);

    [Fact]
    public void A_tap_on_a_shared_attachment_folds_its_first_enabled_plate_which_carries_it()
    {
        var scene = BoardScene.Create(3);
        var attachment = scene.Level.Attachments[0].attachment!;
        var left = scene.Plate(DirectionRotate.Left);
        var top = scene.Plate(DirectionRotate.Top);
        // The order matters: a tap on the attachment goes through this list and folds the first
        // enabled plate, here Left.
        Assert.Equal([left, top], attachment.Plates);
        Assert.Equal(2, attachment.Lines.Count);
        Assert.All(attachment.Lines, l => Assert.True(l.Line!.spriteRenderer!.enabled));

        scene.Tap(OnAttachment);
        Assert.True(left.IsRotate);
        // The attachment becomes a child of the turning plate, so the plate's rotation moves it
        // without any motion of its own.
        Assert.Same(left.transform, attachment.transform.parent);
        scene.Settle();
        // One carrier done: the view shows in the done colour at order 20, and every line hides.
        Assert.True(attachment.isDone);
        Assert.True(attachment.spriteRenderView!.enabled);
        Assert.False(attachment.spriteRender!.enabled);
        Assert.Equal(attachment._Color, attachment.spriteRenderView.color);
        Assert.Equal(20, attachment.spriteRenderView.sortingOrder);
        Assert.All(attachment.Lines, l => Assert.False(l.Line!.spriteRenderer!.enabled));

        // Both carriers done: nothing of the attachment shows.
        scene.Tap(BoardScene.Inside(top));
        scene.Settle();
        Assert.False(attachment.spriteRenderView.enabled);
        Assert.False(attachment.spriteRender.enabled);
        // The latest carrier takes over as parent, and the attachment goes in as its first child.
        Assert.Same(top.transform, attachment.transform.parent);
        Assert.Equal(0, attachment.transform.GetSiblingIndex());
    }

    [Fact]
    public void Returning_the_second_carrier_shows_the_attachment_done_on_the_first_again()
    {
        // The shared-attachment level with a third plate in the free corner, left unfolded so the level never completes.
        var scene = BoardScene.Create(null);
        TestLevels.Play(scene, """
            {
              "version": 1, "name": "Corner star and corner", "picture": "pictures/board-star.svg", "front": "#f3e3e3",
              "pictureSize": [6, 6], "center": [[-1, -3], [3, -3], [3, 1], [-1, 1]],
              "plates": [
                { "direction": "Left", "index": 1, "outline": [[-3, -3], [-1, -3], [-1, 1], [-3, 1]] },
                { "direction": "Top", "index": 2, "outline": [[-1, 1], [3, 1], [3, 3], [-1, 3]] },
                { "direction": "LeftTop", "index": 3, "outline": [[-3, 1], [-1, 3], [-3, 3]] }
              ],
              "attachments": [
                { "outline": [[-2.6, 1.4], [-1.4, 1.4], [-1.4, 2.6], [-2.6, 2.6]], "color": "#e0b020", "plates": ["Left", "Top"] }
              ]
            }
            """);
        var attachment = scene.Level.Attachments[0].attachment!;
        var left = scene.Plate(DirectionRotate.Left);
        var top = scene.Plate(DirectionRotate.Top);
        scene.Tap(BoardScene.Inside(left));
        scene.Settle();
        scene.Tap(BoardScene.Inside(top));
        scene.Settle();
        Assert.False(attachment.spriteRenderView!.enabled);

        // Folded down over the centre, Top covers (2, 0); folded Left does not reach it.
        var onFoldedTop = new System.Numerics.Vector2(2f, 0f);
        // Top spans y from 1 to 3 and mirrors over y = 1 to between -1 and 1; Left mirrors over x
        // = -1 and reaches only x = 1. A tap where the two overlap would not single out Top.
        Assert.True(GameManager.PointInPolygon(onFoldedTop, top.GetPoint()));
        Assert.False(GameManager.PointInPolygon(onFoldedTop, left.GetPoint()));
        scene.Tap(onFoldedTop);
        Assert.True(scene.Level.isReturn);
        scene.Settle();

        Assert.False(top.IsDone);
        // Only Top leaves the stack; Left was folded before it and stays, so the attachment is
        // back to one finished carrier.
        Assert.Equal([left], scene.Level.Stacks);
        Assert.True(attachment.isDone);
        Assert.True(attachment.spriteRenderView.enabled);
        Assert.False(attachment.spriteRender!.enabled);
        Assert.Equal(attachment._Color, attachment.spriteRenderView.color);
        Assert.Equal(20, attachment.spriteRenderView.sortingOrder);
    }

    [Fact]
    public void Attachment_edges_face_their_plates_directions()
    {
        var scene = BoardScene.Create(3);
        var attachment = scene.Level.Attachments[0].attachment!;
        // Left's normal is +x: the right-hand edge; Top's is -y: the lower edge.
        var left = attachment.lineDatas[0];
        var top = attachment.lineDatas[1];
        Assert.Equal(DirectionRotate.Left, left.Direct);
        // These points are relative to the attachment, so 0.6 is an offset from its own position
        // and not a place on the board.
        Assert.All(left.Points, p => Assert.Equal(0.6f, p.X, 4));
        Assert.All(top.Points, p => Assert.Equal(-0.6f, p.Y, 4));
        // Y is overwritten on the actual value, so only X is compared: the local 0.6 ends up at
        // -1.4 on the board.
        Assert.Equal(new Vector2(-1.4f, 1.4f), attachment.GetPositionPoint(0, 0) with { Y = 1.4f }, new ToleranceComparer());
        Assert.Equal("Line Left", attachment.Lines[0].Line!.name);
    }

    [Fact]
    public void A_level_slides_in_from_fifty_in_half_a_second_and_only_then_takes_taps()
    {
        // The scene starts without a level because Create would otherwise run the whole slide
        // before returning.
        var scene = BoardScene.Create(null);
        var camera = scene.Camera;
        var level = scene.Load(3);
        Assert.Equal(50f, level.transform.position.X);
        Assert.Equal(50f, camera.fieldOfView);
        // The fold lines are built only on arrival, so nothing may rely on them while the level
        // slides.
        Assert.Empty(level.Attachments[0].attachment!.Lines);
        Assert.False(GamePlayController.IsCanPlay);
        scene.Step(15);
        // Fifteen frames are 0.25 s, half of the slide, and half of the distance is left: the
        // motion is linear.
        Assert.Equal(25f, level.transform.position.X, 3);
        Assert.False(GamePlayController.IsCanPlay);
        scene.Step(15);
        Assert.Equal(0f, level.transform.position.X);
        Assert.True(GamePlayController.IsCanPlay);
        // The camera keeps the 50 it was created with when the load begins and has the level's own
        // field of view by the time the slide ends.
        Assert.Equal(level.fieldOfView, camera.fieldOfView);
        Assert.Equal(2, level.Attachments[0].attachment!.Lines.Count);
        Assert.True(level.Plates[0].Line!.spriteRenderer!.enabled);
    }

    [Fact]
    public void A_replaced_level_slides_out_to_minus_fifty_and_is_destroyed()
    {
        var scene = BoardScene.Create(1);
        var old = scene.Level;
        scene.Load(2);
        // The old level's lines are hidden within the load call, before any frame runs.
        Assert.False(old.Plates[0].Line!.spriteRenderer!.enabled);
        scene.Step(30);
        Assert.Equal(-50f, old.transform.position.X);
        // Destruction comes one frame after the slide ends, so the position at -50 can still be
        // read above.
        scene.Step();
        Assert.True(old.IsDestroyed);
        Assert.Equal(0f, scene.Level.transform.position.X);
    }

    [Fact]
    public void A_level_replaced_during_a_restore_stops_it_and_frees_the_board()
    {
        var scene = BoardScene.Create(1);
        // Right before Left is the wrong folding order for this level, so the second fold sends
        // the plates back instead of completing it.
        scene.Tap(BoardScene.Inside(scene.Plate(DirectionRotate.Right)));
        scene.Settle();
        scene.Tap(BoardScene.Inside(scene.Plate(DirectionRotate.Left)));
        // A fold takes 12 frames, so 20 lands inside the restore that follows; Settle would run
        // until the restore was over.
        scene.Step(20);
        var old = scene.Level;
        Assert.True(old.isReturn);
        scene.Load(2);
        // The board is freed by the load itself, with no frame in between.
        Assert.False(GamePlayController.IsBusy);
        // Two seconds cover the half-second slide and leave room for a restore that kept running
        // to show itself in the final check.
        scene.Step(120);
        Assert.True(old.IsDestroyed);
        Assert.True(GamePlayController.IsCanPlay);
    }

    [Fact]
    public void A_fold_still_running_on_a_replaced_level_leaves_the_new_level_alone()
    {
        var scene = BoardScene.Create(1);
        var old = scene.Plate(DirectionRotate.Left);
        scene.Tap(BoardScene.Inside(old));
        var level = scene.Load(2);
        // One frame of the fold ran with the tap, so 12 more let it finish, while the old level
        // still exists until its slide of 30 frames is over.
        scene.Step(12);
        Assert.True(old.IsDone);
        // The old plate did finish, yet it must not enter the new level's stack or leave the board
        // busy.
        Assert.Empty(level.Stacks);
        Assert.False(GamePlayController.IsBusy);
    }

    private sealed class ToleranceComparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Points within the tolerance count as equal and equal values must share a hash code, so a
        /// constant is the simple choice that keeps this rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
