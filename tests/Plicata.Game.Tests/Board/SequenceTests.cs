/*
 * Checks what happens when folded plates are returned and how hints guide the player. Plates are
 * folded through taps, then returned by ReturnSub, by a second tap or by a hint, and the tests
 * watch which plates turn and in what order. Which plates leave the stack depends on
 * ListPlateOther of the returned plate and of those folded after it. Hints are followed through
 * the alpha of the hinted plate, sampled once per frame.
 */
using Plicata.Engine.Diagnostics;

namespace Plicata.Game.Tests.Board;

public class SequenceTests
{
    // Stack [A, P, B, D] = [Left, Right, Top, Bottom]; the return is asked for P.
    [Theory]
    [InlineData("D by P", "P:D", new[] { "Left", "Top" })]
    [InlineData("D by B, B by nobody", "B:D", new[] { "Left", "Top" })]
    [InlineData("B by P", "P:B", new[] { "Left", "Bottom" })]
    [InlineData("B and D by P", "P:B,D", new[] { "Left" })]
    [InlineData("nobody", "", new[] { "Left", "Top", "Bottom" })]
    [InlineData("D by A only", "A:D", new[] { "Left", "Top", "Bottom" })]
    public void A_return_unfolds_P_and_what_P_and_the_plates_between_list(string label, string lists, string[] staying)
    {
        // The label only names the case in the test results.
        _ = label;
        var scene = BoardScene.Create(null);
        var level = TestLevels.Play(scene, TestLevels.FiveWays);
        var names = new Dictionary<char, PlateRotation>
        {
            ['A'] = scene.Plate(DirectionRotate.Left),
            ['P'] = scene.Plate(DirectionRotate.Right),
            ['B'] = scene.Plate(DirectionRotate.Top),
            ['D'] = scene.Plate(DirectionRotate.Bottom),
        };
        foreach (var rule in lists.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "P:B,D" sets the list of P to B and D. The lists are replaced before any plate is
            // folded.
            var parts = rule.Split(':');
            names[parts[0][0]].ListPlateOther = parts[1].Split(',').Select(n => names[n[0]]).ToList();
        }
        foreach (var key in "APBD")
        {
            scene.Tap(BoardScene.Inside(names[key]));
            scene.Settle();
        }
        // The dictionary was filled in the order A, P, B, D, so its values also serve as the
        // expected stack.
        Assert.Equal(names.Values, level.Stacks);

        var order = new List<PlateRotation>();
        level.ReturnSub(names['P']);
        while (level.isReturn)
        {
            // Sampled before each step. All folds have settled, so a plate seen turning here is
            // unfolding, and it is noted the first time only.
            foreach (var p in level.Plates)
            {
                if (p.IsRotate && !order.Contains(p))
                {
                    order.Add(p);
                }
            }
            scene.Step();
        }
        // In the case "A:D" the list belongs to A, which lies below P in the stack, so it is not
        // consulted and D stays.
        Assert.Equal(staying, level.Stacks.Select(p => p.Direct.ToString()));
        Assert.All(level.Stacks, p => Assert.True(p.IsDone));
        // P itself unfolds last, after the plates that were folded over it: with "P:B,D" the order
        // is D, B, P.
        Assert.Equal(names['P'], order[^1]);
        // Most recent first.
        Assert.Equal(order.OrderByDescending(p => names.Values.ToList().IndexOf(p)), order);
        Assert.All(level.Plates.Where(p => !p.IsDone), p => Assert.Equal(0, p.sortingGroup!.sortingOrder));
    }

    [Fact]
    public void A_tap_on_a_done_plate_returns_it_and_says_so()
    {
        var scene = BoardScene.Create(1);
        var left = scene.Plate(DirectionRotate.Left);
        scene.Tap(BoardScene.Inside(left));
        scene.Settle();
        using var capture = Log.Capture();
        scene.Tap(BoardScene.Inside(left));
        Assert.Contains(capture.Records, r => r.Text == "Return Plate Left");
        scene.Settle();
        Assert.False(left.IsDone);
        Assert.Empty(scene.Level.Stacks);
        Assert.True(left.Line!.spriteRenderer!.enabled);
    }

    [Fact]
    public void A_hint_restores_at_once_then_blinks_each_plate_in_index_order()
    {
        var scene = BoardScene.Create(1);
        var left = scene.Plate(DirectionRotate.Left);
        var right = scene.Plate(DirectionRotate.Right);
        // Right is folded first, out of order, so the hint has something to restore before it can
        // start.
        scene.Tap(BoardScene.Inside(right));
        scene.Settle();
        using var capture = Log.Capture();
        scene.Controller.Hint();
        Assert.True(GamePlayController.IsHint);
        // No pause and no shake inside a hint: the unfold starts in the same frame.
        Assert.True(right.IsRotate);
        scene.Settle();
        Assert.DoesNotContain(capture.Records, r => r.Text == "Vibrate");
        Assert.Contains(capture.Records, r => r.Text == "Start Hint");
        Assert.Equal([left, right], scene.Level.Plates);

        // Blink 0.8 / 0.5, each held 0.3 s (18 frames), starting at 0.8.
        var alphas = new List<float>();
        // Eighty frames take in four changes of 18 frames each, the last at frame 72.
        for (var i = 0; i < 80; i++)
        {
            scene.Step();
            alphas.Add(left.SpriteRenderTop!.color.A);
        }
        Assert.Equal(left, scene.Level.currentHint);
        Assert.Equal(0.8f, alphas[0]);
        // Collects each frame whose alpha differs from the frame before; index 0 has no
        // predecessor and is left out.
        var changes = alphas.Select((a, i) => (a, i)).Where(x => x.i > 0 && x.a != alphas[x.i - 1]).Select(x => x.i).ToList();
        Assert.Equal([18, 36, 54, 72], changes);
        Assert.Equal(0.5f, alphas[18]);
        Assert.Equal(0.8f, alphas[36]);

        // Only the hinted plate reacts; folding it moves the hint on.
        scene.Tap(BoardScene.Inside(right));
        Assert.False(right.IsRotate);
        scene.Tap(BoardScene.Inside(left));
        scene.Settle();
        // Twenty frames are longer than one hold of 18, enough for the hint to move to Right and
        // for Left to be opaque again.
        scene.Step(20);
        Assert.Equal(1f, left.SpriteRenderTop!.color.A);
        Assert.Equal(right, scene.Level.currentHint);
    }

    [Fact]
    public void A_second_hint_or_one_while_folding_is_dropped()
    {
        var scene = BoardScene.Create(1);
        var left = scene.Plate(DirectionRotate.Left);
        scene.Tap(BoardScene.Inside(left));
        // Left is still turning from the tap, so this hint is dropped, not kept for later: the
        // flag stays false.
        scene.Controller.Hint();
        Assert.False(GamePlayController.IsHint);
        scene.Settle();
        scene.Controller.Hint();
        Assert.True(GamePlayController.IsHint);
        scene.Settle();
        // Opened after the first accepted hint has started, so a "Start Hint" entry could only
        // come from the second one.
        using var capture = Log.Capture();
        scene.Controller.Hint();
        scene.Step(3);
        Assert.DoesNotContain(capture.Records, r => r.Text == "Start Hint");
    }
}
