using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Board;

/// <summary>
/// Where a tap goes, board state by board state, on the real "Main" scene: Garden's fifth level, whose Bottom plate
/// waits for Top, and its sixth, whose Bottom plate (Index 1) carries an attachment. Each row puts the board in a state, asks the router what a tap at a point would do, then
/// clicks that point's pixel for real and checks that the board did exactly that, with the log line that goes with it.
/// </summary>
public sealed class TapRouterTests
{
    private static PlateRotation Plate(LevelCreator level, string direction) =>
        level.Plates.Single(p => p.Direct == Enum.Parse<DirectionRotate>(direction, ignoreCase: true));

    private static Vector2 Middle(List<Vector2> outline) => outline.Aggregate(Vector2.Zero, (a, b) => a + b) / outline.Count;

    private static void ClickBoard(FlowScene scene, Vector2 board)
    {
        var camera = scene.World.FindObjectOfType<Camera>()!;
        scene.Backend.Click(camera.WorldToScreenPoint(new Vector3(board, 0f)));
        scene.Step();
    }

    /// <summary>Taps <paramref name="direction"/>'s plate and runs frames until its fold has ended.</summary>
    private static void Fold(FlowScene scene, string direction)
    {
        var plate = Plate(scene.Level, direction);
        var wasDone = plate.IsDone;
        ClickBoard(scene, Middle(plate.GetPoint()));
        for (var i = 0; i < 120 && plate.IsRotate; i++)
        {
            scene.Step();
        }
        Assert.NotEqual(wasDone, plate.IsDone);
    }

    /// <summary>Garden's level <paramref name="number"/> on the real scene, put into <paramref name="state"/>.</summary>
    private static FlowScene Into(int number, string state)
    {
        if (state == "arriving")
        {
            var arriving = TapAnswerTests.StartOn(number);
            arriving.Step(2);
            Assert.False(GamePlayController.IsCanPlay);
            return arriving;
        }
        var scene = TapAnswerTests.OnLevel(number);
        var level = scene.Level;
        switch (state)
        {
            case "rest":
                break;
            case "top folded":
                Fold(scene, "top");
                break;
            case "bottom folded":
                Fold(scene, "bottom");
                break;
            case "folding":
                ClickBoard(scene, Middle(level.Plates.OrderBy(p => p.Index).First(p => p.IsEnable).GetPoint()));
                Assert.True(GamePlayController.IsBusy);
                break;
            case "returning":
                Fold(scene, "bottom");
                ClickBoard(scene, Middle(Plate(level, "bottom").GetPoint()));
                Assert.True(level.isReturn);
                break;
            case "wrong order":
                // Every plate folded, the first one last: the restore pauses before it shakes, with no plate turning.
                Fold(scene, "top");
                Fold(scene, "bottom");
                Fold(scene, "left");
                Assert.True(level.isReturn);
                Assert.False(GamePlayController.IsBusy);
                break;
            case "hint":
                GamePlayController.Instance!.Hint();
                for (var i = 0; i < 120 && level.currentHint == null; i++)
                {
                    scene.Step();
                }
                scene.Step(2);
                Assert.Equal(1, level.currentHint!.Index);
                break;
            case "complete":
                GamePlayController.Instance!.CompleteLevel();
                break;
            default:
                throw new ArgumentException(state);
        }
        return scene;
    }

    /// <summary>The board point of <paramref name="target"/>: a plate by its side, the first attachment, or bare board.</summary>
    private static Vector2 PointOf(LevelCreator level, string target) => target switch
    {
        "attachment" => Middle(level.Attachments[0].attachment!.GetPoint()),
        "off the plates" => new Vector2(level.transform.position.X + 2.5f, level.transform.position.Y - 2.5f),
        _ => Middle(Plate(level, target).GetPoint()),
    };

    [Theory]
    [InlineData(6, "rest", "bottom", TapOutcome.Fold, "bottom")]
    [InlineData(6, "rest", "left", TapOutcome.Fold, "left")]
    [InlineData(6, "rest", "attachment", TapOutcome.Fold, "bottom")]
    [InlineData(6, "rest", "off the plates", TapOutcome.None, null)]
    [InlineData(5, "rest", "bottom", TapOutcome.Wait, "bottom")]
    [InlineData(5, "top folded", "bottom", TapOutcome.Fold, "bottom")]
    [InlineData(5, "top folded", "top", TapOutcome.Return, "top")]
    [InlineData(6, "bottom folded", "bottom", TapOutcome.Return, "bottom")]
    [InlineData(6, "bottom folded", "attachment", TapOutcome.Return, "bottom")]
    [InlineData(6, "hint", "bottom", TapOutcome.Hint, "bottom")]
    [InlineData(6, "hint", "attachment", TapOutcome.Hint, "bottom")]
    [InlineData(6, "hint", "left", TapOutcome.Wait, "left")]
    [InlineData(5, "hint", "bottom", TapOutcome.Wait, "bottom")]
    [InlineData(6, "hint", "off the plates", TapOutcome.None, null)]
    [InlineData(6, "arriving", "bottom", TapOutcome.None, null)]
    [InlineData(6, "folding", "left", TapOutcome.None, null)]
    [InlineData(5, "folding", "bottom", TapOutcome.None, null)]
    [InlineData(6, "returning", "left", TapOutcome.None, null)]
    [InlineData(6, "wrong order", "left", TapOutcome.None, null)]
    [InlineData(6, "complete", "bottom", TapOutcome.None, null)]
    public void A_tap_goes_where_the_router_sends_it(int number, string state, string target, TapOutcome outcome, string? plate)
    {
        using var scene = Into(number, state);
        var level = scene.Level;
        var point = PointOf(level, target);
        var expected = plate == null ? null : Plate(level, plate);

        var route = TapRouter.CanTakeTap(level) ? TapRouter.Route(level, point) : TapRoute.Nothing;
        Assert.Equal(outcome, route.Outcome);
        Assert.Same(expected, route.Plate);

        var turning = level.Plates.Where(p => p.IsRotate).ToList();
        var wasReturning = level.isReturn;
        var stacks = level.Stacks.ToList();
        var refused = level.RefusedTaps;
        using var log = Log.Capture();
        ClickBoard(scene, point);
        var lines = log.Texts(LogLevel.Info).ToList();

        var viaAttachment = target == "attachment";
        switch (outcome)
        {
            case TapOutcome.Fold or TapOutcome.Hint:
                Assert.True(expected!.IsRotate, expected.name + " did not start turning");
                Assert.Equal(outcome == TapOutcome.Fold && !viaAttachment, lines.Contains(expected.name));
                break;
            case TapOutcome.Return:
                Assert.True(level.isReturn, "no return started");
                Assert.Equal(!viaAttachment, lines.Contains("Return " + expected!.name));
                break;
            case TapOutcome.Wait:
                Assert.True(expected!.IsWobbling);
                Assert.Equal(refused + 1, level.RefusedTaps);
                Assert.Contains("Wait " + expected.name, lines);
                break;
            default:
                Assert.Equal(turning, level.Plates.Where(p => p.IsRotate));
                Assert.Equal(wasReturning, level.isReturn);
                Assert.Equal(stacks, level.Stacks);
                Assert.Equal(refused, level.RefusedTaps);
                Assert.DoesNotContain(level.Plates, p => p.IsWobbling);
                break;
        }
        // The router names every attachment a tap passes over, outside a hint.
        if (level.Attachments.Count > 0)
        {
            Assert.Equal(viaAttachment && state != "hint", lines.Contains(level.Attachments[0].attachment!.name));
        }
    }
}
