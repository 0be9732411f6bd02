using System.Numerics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// A solved level shows its finished picture on the board before the win panel covers it: the panel waits for the
/// last fold to end and for the revealed picture to have been seen for half a second. Played on the real "Main"
/// scene with real taps on level 1, frame by frame at 60 frames a second.
/// </summary>
public sealed class FinishedPictureTests
{
    private static Vector2 PixelOf(FlowScene scene, PlateRotation plate)
    {
        var points = plate.GetPoint();
        var middle = points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count;
        return scene.World.FindObjectOfType<Camera>()!.WorldToScreenPoint(new Vector3(middle, 0f));
    }

    private static PlateRotation Plate(FlowScene scene, int index) => scene.Level.Plates.Single(p => p.Index == index);

    /// <summary>Folds level 1 in its right order and steps until its last plate has flipped; the frame count from there is returned through the callback.</summary>
    private static void SolveLevelOne(FlowScene scene)
    {
        scene.UntilPlayable();
        var first = Plate(scene, 1);
        scene.Backend.Click(PixelOf(scene, first));
        scene.Step();
        while (first.IsRotate)
        {
            scene.Step();
        }
        var last = Plate(scene, 2);
        scene.Backend.Click(PixelOf(scene, last));
        scene.Step();
        for (var i = 0; i < 60 && !last.IsDone; i++)
        {
            scene.Step();
        }
        Assert.True(last.IsDone, "the last plate did not fold");
    }

    [Fact]
    public void The_win_panel_waits_for_the_last_fold_and_half_a_second_of_the_finished_picture()
    {
        using var scene = FlowScene.Start();
        SolveLevelOne(scene);
        var level = scene.Level;
        var win = scene.Ui.winPanel!;
        int? foldEnded = null;
        int? revealed = null;
        int? panel = null;
        for (var frame = 0; frame < 180 && panel == null; frame++)
        {
            if (foldEnded == null && !level.IsAnyPlateTurning())
            {
                foldEnded = frame;
            }
            if (revealed == null && level.originalImg!.enabled)
            {
                revealed = frame;
            }
            if (win.IsVisible())
            {
                panel = frame;
                // Nothing of the panel may show before the picture has been seen whole.
                Assert.True(foldEnded != null && revealed != null, "the panel rose before the last fold ended and the picture was revealed");
            }
            scene.Step();
        }

        Assert.NotNull(panel);
        Assert.False(GamePlayController.IsCanPlay);
        var waited = panel!.Value - Math.Max(foldEnded!.Value, revealed!.Value);
        Assert.InRange(waited, 29, 32);
    }

    [Fact]
    public void While_the_picture_shows_no_tap_key_or_control_acts_on_the_finished_level()
    {
        using var scene = FlowScene.Start();
        SolveLevelOne(scene);
        var level = scene.Level;
        var ui = scene.Ui;
        while (level.IsAnyPlateTurning() || level.IsRevealPending)
        {
            scene.Step();
        }
        Assert.True(ui.IsCompletePending);

        // A tap on a folded plate, the hint key and the hint button: the finished board stays as it is.
        scene.Backend.Click(PixelOf(scene, Plate(scene, 2)));
        scene.Step();
        scene.Backend.KeyPress(Key.H);
        scene.Step();
        var hint = ui.mainPanel!.btnHint!.GetComponent<Plicata.Engine.Ui.RectTransform>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        hint.GetScreenCorners(corners);
        scene.Backend.Click((corners[0] + corners[2]) / 2f);
        scene.Step();

        Assert.False(GamePlayController.IsHint);
        Assert.False(level.isReturn);
        Assert.True(level.Plates.TrueForAll(p => p.IsDone));
        Assert.Same(level, scene.Level);
    }

    [Fact]
    public void A_level_retried_before_its_panel_rose_gets_no_panel()
    {
        using var scene = FlowScene.Start();
        SolveLevelOne(scene);

        GameManager.Instance!.Retry();
        scene.Step(90);

        Assert.False(scene.Ui.winPanel!.IsVisible());
        Assert.False(scene.Ui.IsCompletePending);
        Assert.False(scene.Ui.completeBlocker!.sceneObject.activeSelf);
    }
}
