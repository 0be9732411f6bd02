/*
 * Checks that state reached through static names belongs to the world that is current, not to the
 * process. Look makes one game's world current and copies what the statics give into a Seen
 * record; TapFirstPlate uses it to find a plate and fold it. The test boots two games, compares
 * their records, folds a plate in each, then changes switches and raises an event in one and looks
 * at the other.
 */
using System.Numerics;
using Corvane.Core.Runtime.Events;
using Corvane.Tracking;
using Plicata.Engine.Rendering;

namespace Plicata.Game.Tests.Flow;

/// <summary>Two games booted in one process, stepped in turn: neither sees the other's switches, instances or buses.</summary>
public sealed class TwoGamesTests
{
    /// <summary>
    /// A type of its own, so nothing the games raise can reach the test's listeners.
    /// </summary>
    private sealed class Ping : GameEvent
    {
    }

    /// <summary>What a game reaches through the static names, read with its world current.</summary>
    private sealed record Seen(
        GamePlayController? Controller, GameManager? Game, HandController? Hand, TrackingManager? Tracking,
        LevelCreator? Level, EventManager Bus, List<ITracker>? Trackers,
        bool IsBusy, bool IsCanPlay, bool IsHint, bool ShowHand, int HandType, bool Collects);

    /// <summary>
    /// A Seen is a snapshot: its flags are values copied at the time of the call, so call this
    /// again after anything that may change them.
    /// </summary>
    private static Seen Look(BootedGame game)
    {
        using (game.World.MakeCurrent())
        {
            return new Seen(GamePlayController.Instance, GameManager.Instance, HandController.Instance, TrackingManager.Instance,
                GamePlayController.CurrentLevel, EventManager.Instance, TrackingManager.trackers,
                GamePlayController.IsBusy, GamePlayController.IsCanPlay, GamePlayController.IsHint,
                HandController.isShowHand, HandController.handTypeIndex, TrackingManager.CanCollectUserData);
        }
    }

    /// <summary>Taps the middle of the plate that folds first and runs that frame.</summary>
    private static PlateRotation TapFirstPlate(BootedGame game)
    {
        var level = Look(game).Level!;
        var plate = level.Plates.MinBy(p => p.Index)!;
        var outline = plate.GetPoint();
        // The mean of the corners: (0,0), (2,0), (2,2) and (0,2) sum to (4,4) and give (1,1). It
        // lies inside a convex outline.
        var middle = outline.Aggregate(Vector2.Zero, (a, b) => a + b) / outline.Count;
        // The click is given in screen coordinates, hence the camera, and the game handles it in
        // the step that follows.
        game.Backend.Click(game.World.FindObjectOfType<Camera>()!.WorldToScreenPoint(new Vector3(middle, 0f)));
        game.Step();
        return plate;
    }

    [Fact]
    public void Two_games_side_by_side_share_no_switch_instance_bus_or_tracker_and_one_folding_leaves_the_other_free()
    {
        using var a = BootedGame.Boot();
        using var b = BootedGame.Boot();
        // Gives both games time to reach the state where taps are taken, which is checked below.
        a.StepSeconds(0.5);
        b.StepSeconds(0.5);

        var seenA = Look(a);
        var seenB = Look(b);
        Assert.True(seenA.IsCanPlay && seenB.IsCanPlay, "both games should take taps");
        Assert.NotNull(seenA.Controller);
        Assert.NotNull(seenB.Controller);
        Assert.NotSame(seenA.Controller, seenB.Controller);
        Assert.NotSame(seenA.Game, seenB.Game);
        Assert.NotSame(seenA.Hand, seenB.Hand);
        Assert.NotSame(seenA.Tracking, seenB.Tracking);
        Assert.NotSame(seenA.Level, seenB.Level);
        Assert.NotSame(seenA.Bus, seenB.Bus);
        Assert.NotNull(seenA.Trackers);
        Assert.NotNull(seenB.Trackers);
        Assert.Empty(seenA.Trackers.Intersect(seenB.Trackers));
        Assert.Same(a.World, seenA.Controller.world);
        Assert.Same(b.World, seenB.Controller.world);

        // A fold in one game makes that game busy; the other still takes a tap and folds.
        var foldingA = TapFirstPlate(a);
        Assert.True(foldingA.IsRotate, "the tap did not fold in the first game");
        Assert.True(Look(a).IsBusy);
        Assert.False(Look(b).IsBusy);
        var foldingB = TapFirstPlate(b);
        Assert.True(foldingB.IsRotate, "the second game refused a tap while the first was folding");
        // Time passes only for the game that is stepped, so a finishes its fold while b stays in
        // the middle of its own.
        a.StepSeconds(0.6);
        Assert.False(Look(a).IsBusy);
        Assert.True(Look(b).IsBusy);
        b.StepSeconds(0.6);
        Assert.True(foldingA.IsDone && foldingB.IsDone);

        // Switches set in one game stay in it.
        using (a.World.MakeCurrent())
        {
            GamePlayController.IsHint = true;
            HandController.isShowHand = true;
            HandController.handTypeIndex = 3;
            TrackingManager.CanCollectUserData = false;
        }
        seenA = Look(a);
        seenB = Look(b);
        Assert.Equal((true, true, 3, false), (seenA.IsHint, seenA.ShowHand, seenA.HandType, seenA.Collects));
        Assert.Equal((false, false, true), (seenB.IsHint, seenB.ShowHand, seenB.Collects));
        // The test does not fix what the untouched value is, only that 3 did not leak across.
        Assert.NotEqual(3, seenB.HandType);

        // A listener on one game's bus hears nothing raised in the other.
        var heard = new List<string>();
        using (a.World.MakeCurrent())
        {
            EventManager.Instance.AddListener<Ping>(_ => heard.Add("a"));
        }
        using (b.World.MakeCurrent())
        {
            EventManager.Instance.AddListener<Ping>(_ => heard.Add("b"));
            // Raise calls its listeners at once; heard is checked without a step in between.
            EventManager.Instance.Raise(new Ping());
        }
        Assert.Equal(["b"], heard);
    }
}
