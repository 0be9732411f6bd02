/*
 * Plays long random sequences of taps, hints and level changes on a real scene and checks the
 * board after every frame. The main loop picks an action, steps a few frames and loads the next
 * level when one is completed. CheckInvariants ties together the stack, the done and rotating
 * flags and the sorting orders.
 */
using System.Numerics;

namespace Plicata.Game.Tests.Board;

public class RandomTapTests
{
    [Fact]
    public void Ten_thousand_random_taps_keep_the_board_consistent()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be replayed.
        var random = new Random(20240611);
        var scene = BoardScene.Create(1);
        var levelId = 1;
        var taps = 0;
        while (taps < 10_000)
        {
            var roll = random.Next(100);
            if (roll < 2)
            {
                // Wraps around: with three levels, 3 % 3 + 1 leads back to 1.
                levelId = levelId % scene.Levels.Levels.Count + 1;
                scene.Load(levelId);
            }
            else if (roll < 4)
            {
                scene.Controller.Hint();
            }
            else
            {
                // Only taps count towards the total. Points fall in a square from -4 to 4, so some
                // may miss.
                scene.QueueTap(new Vector2(random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f));
                taps++;
            }
            var frames = random.Next(0, 8);
            // The bound is inclusive, so 1 to 8 frames pass and new actions often arrive in the
            // middle of a turn.
            for (var f = 0; f <= frames; f++)
            {
                scene.Step();
                CheckInvariants(scene.Level);
            }
            if (!GamePlayController.IsCanPlay && !scene.Level.isReturn && scene.Level.Plates.TrueForAll(p => p.IsDone))
            {
                // A completed level: move on, as the win panel would.
                levelId = levelId % scene.Levels.Levels.Count + 1;
                scene.Load(levelId);
            }
        }
    }

    private static void CheckInvariants(LevelCreator level)
    {
        var turning = level.Plates.Exists(p => p.IsRotate);
        if (!turning)
        {
            Assert.False(GamePlayController.IsBusy);
        }
        // During a restore the stack and the flags change at different moments, so the rules below
        // are not checked.
        if (level.isReturn)
        {
            return;
        }
        Assert.Equal(level.Stacks.Count, level.Stacks.Distinct().Count());
        for (var k = 0; k < level.Stacks.Count; k++)
        {
            Assert.True(level.Stacks[k].IsDone);
            // A turning plate may hold a temporary order; one at rest must show its place in the
            // stack, counted from 1.
            if (!level.Stacks[k].IsRotate)
            {
                Assert.Equal(k + 1, level.Stacks[k].sortingGroup!.sortingOrder);
            }
        }
        foreach (var plate in level.Plates)
        {
            // Works both ways: a done plate is in the stack and a plate not done is absent from
            // it.
            Assert.Equal(plate.IsDone, level.Stacks.Contains(plate));
            if (!plate.IsDone && !plate.IsRotate)
            {
                Assert.Equal(0, plate.sortingGroup!.sortingOrder);
            }
        }
    }
}
