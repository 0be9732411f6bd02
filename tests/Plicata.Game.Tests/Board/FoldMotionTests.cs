/*
 * Checks the motion of a single plate: how many steps a turn takes, when the done state flips,
 * where the corners land and which taps are ignored. At 900 degrees per second and 1/60 s per
 * frame one step is 15 degrees, and most counts here follow from that. A tap already runs the
 * frame it arrives in, and that frame takes two steps, so the counters start from there and not
 * from zero.
 */
using System.Numerics;

namespace Plicata.Game.Tests.Board;

public class FoldMotionTests
{
    [Fact]
    public void A_fold_turns_exactly_half_a_turn_in_twelve_steps_and_frees_the_board_a_frame_later()
    {
        var scene = BoardScene.Create(1);
        var left = scene.Plate(DirectionRotate.Left);
        var pivot = left.transform.position;
        // The corner's place has to be read before the tap, since the tap's frame already turns
        // the plate.
        var corner = left.transform.TransformPoint(new Vector3(-2f, 2f, 0f));

        scene.Tap(BoardScene.Inside(left));
        Assert.True(GamePlayController.IsBusy);
        Assert.True(left.IsRotate);
        Assert.Equal(10, left.sortingGroup!.sortingOrder);

        // 900 degrees per second: the tap's frame runs the first step and, at its end, the second.
        var frames = 1;
        while (left.IsRotate)
        {
            scene.Step();
            frames++;
        }
        // The step count runs one ahead of the frames, so the twelfth step (12 × 15 = 180) falls
        // in frame 11, and frame 12 clears IsRotate and the busy state.
        Assert.Equal(12, frames);
        Assert.False(GamePlayController.IsBusy);
        Assert.True(left.IsDone);

        // A Left plate turns +180 about (0, -1, 0): its far corner lands mirrored across the fold edge.
        var landed = left.transform.TransformPoint(new Vector3(-2f, 2f, 0f));
        // Mirroring over the vertical line through the pivot: a corner 2 to the left of it lands 2
        // to the right.
        Assert.Equal(2f * pivot.X - corner.X, landed.X, 4);
        Assert.Equal(corner.Y, landed.Y, 4);
        Assert.Equal(0f, landed.Z, 4);
        Assert.Equal(0f, Vector3.Distance(pivot, left.transform.position), 4);
    }

    [Theory]
    [InlineData(DirectionRotate.Left, 1, 6)]
    [InlineData(DirectionRotate.Top, 2, 6)]
    [InlineData(DirectionRotate.Bottom, 2, 7)]
    public void The_done_state_flips_at_the_threshold_step(DirectionRotate direction, int levelId, int flipStep)
    {
        // 15 degrees a step: Left flips at 90 (step 6, out fold, >=), Top at -80 (step 6, in fold, strictly
        // below), Bottom at 95 (step 7).
        var scene = BoardScene.Create(levelId);
        // Bottom is disabled at the start of this level, and a tap on it does nothing until Top
        // has been folded.
        if (direction == DirectionRotate.Bottom)
        {
            scene.Tap(BoardScene.Inside(scene.Plate(DirectionRotate.Top)));
            scene.Settle();
        }
        var plate = scene.Plate(direction);
        scene.Tap(BoardScene.Inside(plate));
        // Steps run twice in the tap's frame, then once a frame.
        var steps = 2;
        while (!plate.IsDone)
        {
            scene.Step();
            steps++;
        }
        // Top passes from -75 to -90 at step 6, the first value below -80; Bottom is at 90 after
        // step 6, still short of 95, and reaches 105 at step 7.
        Assert.Equal(flipStep, steps);
        // The flip comes in the middle of the turn, so IsDone alone does not mean the plate has
        // come to rest.
        Assert.True(plate.IsRotate);
    }

    [Fact]
    public void Folding_then_unfolding_a_left_plate_restores_its_orientation()
    {
        var scene = BoardScene.Create(1);
        var left = scene.Plate(DirectionRotate.Left);
        var start = left.transform.rotation;
        scene.Tap(BoardScene.Inside(left));
        scene.Settle();
        Assert.True(left.IsDone);
        Assert.False(left.IsRotateOut());

        scene.Tap(BoardScene.Inside(left));
        scene.Settle();
        Assert.False(left.IsDone);
        // A quaternion and its negative describe the same orientation, hence the absolute value;
        // the limit allows about half a degree of drift.
        Assert.True(MathF.Abs(Quaternion.Dot(start, left.transform.rotation)) > 0.99999f);
    }

    [Fact]
    public void A_long_frame_turns_half_a_turn_in_one_step_and_flips_in_it()
    {
        var scene = BoardScene.Create(1);
        var left = scene.Plate(DirectionRotate.Left);
        // At this speed a single step would go far past 180 degrees, so the landing point below
        // shows that the turn is cut off at half a turn.
        left.Speed = 100f;
        scene.Tap(BoardScene.Inside(left));
        Assert.True(left.IsDone);
        var landed = left.transform.TransformPoint(new Vector3(-2f, 0f, 0f));
        Assert.Equal(left.transform.position.X + 2f, landed.X, 3);
        // Even a turn finished in one step needs a further frame before IsRotate clears.
        scene.Step();
        Assert.False(left.IsRotate);
    }

    [Fact]
    public void Taps_during_a_fold_or_on_a_disabled_plate_change_nothing()
    {
        var scene = BoardScene.Create(2);
        var bottom = scene.Plate(DirectionRotate.Bottom);
        Assert.False(bottom.IsEnable);
        scene.Tap(BoardScene.Inside(bottom));
        Assert.Equal(0, bottom.sortingGroup!.sortingOrder);
        Assert.False(GamePlayController.IsBusy);

        var top = scene.Plate(DirectionRotate.Top);
        scene.Tap(BoardScene.Inside(top));
        // The controller stores the position of a tap it accepts, so an unchanged value after the
        // next tap shows that tap was dropped before it was recorded.
        var clickedAt = scene.Controller.posClick;
        scene.Tap(BoardScene.Inside(scene.Plate(DirectionRotate.Bottom)));
        Assert.Equal(clickedAt, scene.Controller.posClick);
        scene.Settle();
        Assert.True(top.IsDone);
        Assert.False(bottom.IsDone);
        Assert.False(GamePlayController.IsBusy);
    }

    [Fact]
    public void A_fold_during_a_return_runs_at_twice_the_speed()
    {
        var scene = BoardScene.Create(1);
        var left = scene.Plate(DirectionRotate.Left);
        scene.Tap(BoardScene.Inside(left));
        scene.Settle();

        scene.Tap(BoardScene.Inside(left));
        // The return is already under way in the tap's frame, so the doubled speed applies from
        // the first step.
        Assert.True(scene.Level.isReturn);
        var frames = 1;
        while (left.IsRotate)
        {
            scene.Step();
            frames++;
        }
        // 1800 degrees per second: six steps, two of them in the tap's frame.
        Assert.Equal(6, frames);
    }
}
