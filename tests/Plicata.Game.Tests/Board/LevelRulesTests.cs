/*
 * Checks the rules of a level as plates are folded: stacking, completion, the restore after a
 * wrong order, and plates that wait for others. Each test builds a scene, taps inside plates and
 * steps frame by frame. The important moment is the done flip, when a plate becomes done while it
 * is still turning; completion and waiting plates are handled in that same step. Play state is
 * read from static members of GamePlayController, not from the scene.
 */
using Plicata.Engine.Diagnostics;

namespace Plicata.Game.Tests.Board;

public class LevelRulesTests
{
    [Fact]
    public void Folding_in_index_order_stacks_plates_and_completes_with_the_reveal_after_a_fifth_of_a_second()
    {
        var scene = BoardScene.Create(1);
        var left = scene.Plate(DirectionRotate.Left);
        var right = scene.Plate(DirectionRotate.Right);
        scene.Tap(BoardScene.Inside(left));
        scene.Settle();
        Assert.Equal([left], scene.Level.Stacks);
        Assert.Equal(1, left.sortingGroup!.sortingOrder);

        scene.Tap(BoardScene.Inside(right));
        // Steps one frame at a time, because Settle would run past the flip and hide what happens
        // in that step.
        while (!right.IsDone)
        {
            scene.Step();
        }
        // Completion is tested at the done flip, while the plate still turns.
        Assert.True(right.IsRotate);
        Assert.False(GamePlayController.IsCanPlay);
        Assert.Equal([left, right], scene.Level.Stacks);
        Assert.Equal(2, right.sortingGroup!.sortingOrder);
        var original = scene.Level.originalImg!;
        Assert.False(original.enabled);
        // At 60 frames a second a fifth of a second is 12 frames: still hidden after 11, shown on
        // the twelfth.
        scene.Step(11);
        Assert.False(original.enabled);
        scene.Step();
        Assert.True(original.enabled);
        // Order 100 draws the picture above the folded plates, which have the orders 1 and 2.
        Assert.Equal(100, original.sortingOrder);
    }

    [Fact]
    public void A_wrong_order_logs_the_pair_then_restores_on_the_timeline()
    {
        var scene = BoardScene.Create(1);
        var left = scene.Plate(DirectionRotate.Left);
        var right = scene.Plate(DirectionRotate.Right);
        scene.Tap(BoardScene.Inside(right));
        scene.Settle();
        using var capture = Log.Capture();
        scene.Tap(BoardScene.Inside(left));
        while (!left.IsDone)
        {
            scene.Step();
        }
        Assert.Contains(capture.Records, r => r.Text == "Plate Right/Plate Left/False/False");
        Assert.True(scene.Level.isReturn);
        // Reference for the timings below: the restore begins in the step in which Left becomes
        // done.
        var flipFrame = scene.World.Time.FrameCount;
        var position = scene.Level.transform.position;

        long? shakeFrame = null;
        long? unfoldFrame = null;
        while (scene.Level.isReturn)
        {
            scene.Step();
            var frame = scene.World.Time.FrameCount;
            // Keeps the first frame in which the entry is present; later frames see the same entry
            // and must not overwrite it.
            shakeFrame ??= capture.Records.Any(r => r.Text == "Vibrate") ? frame : null;
            // Left is also done and rotating while it finishes its own fold, so the order 10 is
            // what marks the start of unfolding.
            if (unfoldFrame == null && left.IsRotate && left.IsDone && left.sortingGroup!.sortingOrder == 10)
            {
                unfoldFrame = frame;
            }
        }
        // 0.5 s still, then the shake; unfolding 1.5 s after the restore began (30 and 90 frames).
        Assert.Equal(flipFrame + 30, shakeFrame);
        Assert.Equal(flipFrame + 90, unfoldFrame);
        Assert.Empty(scene.Level.Stacks);
        Assert.All(scene.Level.Plates, p => Assert.False(p.IsDone));
        Assert.All(scene.Level.Plates, p => Assert.Equal(0, p.sortingGroup!.sortingOrder));
        // Exact equality: the shake must put the level back where it was, with no drift left over.
        Assert.Equal(position, scene.Level.transform.position);
        Assert.True(GamePlayController.IsCanPlay);
    }

    [Fact]
    public void A_waiting_plate_is_enabled_in_the_flip_step_of_the_plate_it_waits_for()
    {
        var scene = BoardScene.Create(2);
        var top = scene.Plate(DirectionRotate.Top);
        var bottom = scene.Plate(DirectionRotate.Bottom);
        Assert.True(top.IsEnable);
        Assert.False(bottom.IsEnable);
        Assert.False(bottom.Line!.spriteRenderer!.enabled);
        Assert.True(top.Line!.spriteRenderer!.enabled);

        scene.Tap(BoardScene.Inside(top));
        while (!top.IsDone)
        {
            // Checked before each step, so Bottom is known to be disabled right up to the step in
            // which Top flips.
            Assert.False(bottom.IsEnable);
            scene.Step();
        }
        Assert.True(top.IsRotate);
        Assert.True(bottom.IsEnable);
        Assert.True(bottom.Line.spriteRenderer.enabled);
        Assert.False(top.Line.spriteRenderer.enabled);
    }

    [Fact]
    public void Completion_test_with_a_plate_not_done_changes_and_logs_nothing()
    {
        var scene = BoardScene.Create(1);
        using var capture = Log.Capture();
        // Called directly with no plate folded, so the test must return early without starting a
        // restore or ending play.
        scene.Level.CheckComplete();
        Assert.Empty(capture.Records);
        Assert.True(GamePlayController.IsCanPlay);
        Assert.False(scene.Level.isReturn);
    }
}
