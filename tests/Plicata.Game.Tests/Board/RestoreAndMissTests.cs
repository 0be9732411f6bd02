using System.Numerics;

namespace Plicata.Game.Tests.Board;

/// <summary>What a failed completion leaves behind, and taps that reach no plate.</summary>
public class RestoreAndMissTests
{
    // Left waits for Top; Left and Right are ordered against each other, so folding Right before Left fails.
    private const string WaitingLevel = """
        {
          "version": 1, "name": "Wait and order", "picture": "pictures/board-star.svg", "front": "#ffffff",
          "pictureSize": [6, 6], "center": [[-1, -1], [1, -1], [1, 1], [-1, 1]],
          "plates": [
            { "direction": "Top", "index": 1, "outline": [[-1, 1], [1, 1], [1, 3], [-1, 3]] },
            { "direction": "Left", "index": 2, "outline": [[-3, -1], [-1, -1], [-1, 1], [-3, 1]], "platesCheckEnable": ["Top"], "otherPlates": ["Right"] },
            { "direction": "Right", "index": 3, "outline": [[1, -1], [3, -1], [3, 1], [1, 1]], "otherPlates": ["Left"] }
          ]
        }
        """;

    [Fact]
    public void After_a_failed_completion_a_waiting_plate_waits_again_and_the_level_shook_in_place()
    {
        var scene = BoardScene.Create(null);
        var level = TestLevels.Play(scene, WaitingLevel);
        var top = scene.Plate(DirectionRotate.Top);
        var left = scene.Plate(DirectionRotate.Left);
        var right = scene.Plate(DirectionRotate.Right);
        Assert.False(left.IsEnable);
        var home = level.transform.position;

        foreach (var plate in new[] { top, right })
        {
            scene.Tap(BoardScene.Inside(plate));
            scene.Settle();
            Assert.True(plate.IsDone);
        }
        Assert.True(left.IsEnable);
        scene.Tap(BoardScene.Inside(left));
        while (!left.IsDone)
        {
            scene.Step();
        }
        Assert.True(level.isReturn);
        var farthest = 0f;
        while (level.isReturn)
        {
            scene.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(home, level.transform.position));
        }

        // The shake is seen: the level leaves its place by a good part of its 0.3 strength, and comes back.
        Assert.True(farthest > 0.05f, $"the level moved at most {farthest} while restoring");
        Assert.Equal(home, level.transform.position);
        Assert.All(level.Plates, p => Assert.False(p.IsDone));
        // Top is unfolded again, so Left may not be folded and shows no fold line.
        Assert.True(top.IsEnable);
        Assert.False(left.IsEnable);
        Assert.False(left.Line!.spriteRenderer!.enabled);
        Assert.True(top.Line!.spriteRenderer!.enabled);
        scene.Tap(BoardScene.Inside(left));
        scene.Settle();
        Assert.False(left.IsDone);
    }

    [Theory]
    [InlineData(6f, 6f)]
    [InlineData(0f, -6f)]
    [InlineData(0f, 0f)]
    public void A_tap_that_hits_no_plate_or_attachment_folds_nothing(float x, float y)
    {
        // The shared-attachment level: an attachment on the Left and Top plates, away from the tapped points.
        var scene = BoardScene.Create(3);
        Assert.NotEmpty(scene.Level.Attachments);
        Assert.DoesNotContain(scene.Level.Plates, p => GameManager.PointInPolygon(new Vector2(x, y), p.GetPoint()));

        scene.Tap(new Vector2(x, y));
        scene.Settle();

        Assert.DoesNotContain(scene.Level.Plates, p => p.IsDone || p.IsRotate);
        Assert.Empty(scene.Level.Stacks);
    }
}
