using System.Numerics;
using System.Text.Json;
using Plicata.Engine.Audio;
using Plicata.Engine.Rendering;
using Plicata.Engine.Storage;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Board;

/// <summary>
/// Every tap on the board or the picker gets an answer a player can see or hear: a plate that must still wait
/// wobbles with a soft knock, a locked theme says how it is earned, a wrong order shakes the board hard under a red
/// wash. Played on the real "Main" scene with real taps, frame by frame at 60 frames a second.
/// </summary>
public sealed class TapAnswerTests
{
    private static readonly int[] GardenNormals = [1, 2, 3, 4, 5, 6, 7, 8];
    private static readonly int[] GardenSpecials = [9, 10];

    /// <summary>The real scene on Garden's level <paramref name="level"/> (1..8), ready for taps.</summary>
    internal static FlowScene OnLevel(int level)
    {
        var scene = StartOn(level);
        scene.UntilPlayable();
        return scene;
    }

    /// <summary>The real scene started on Garden's level <paramref name="level"/>, which is still sliding in.</summary>
    internal static FlowScene StartOn(int level)
    {
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, JsonSerializer.Serialize(new
        {
            LevelInfo = new { Type = 0, IdLevel = level - 1, LevelNormals = GardenNormals, LevelSpecials = GardenSpecials, IsDone = false },
            IdTheme = 1,
            Level = level,
            ThemesState = new[] { 1, 0, 0, 0, 0, 0, 0 },
            ActivateTheme = 0,
        }));
        return FlowScene.Start(store: store);
    }

    private static Camera CameraOf(FlowScene scene) => scene.World.FindObjectOfType<Camera>()!;

    internal static Vector2 PixelOf(FlowScene scene, PlateRotation plate)
    {
        var points = plate.GetPoint();
        var middle = points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count;
        return CameraOf(scene).WorldToScreenPoint(new Vector3(middle, 0f));
    }

    internal static Vector2 ScreenOf(FlowScene scene, Vector3 world) => CameraOf(scene).WorldToScreenPoint(world);

    private static IReadOnlyList<string> Played(FlowScene scene) => ((SilentAudioOutput)scene.World.Audio).Played;

    /// <summary>Level 5's bottom plate lies under the others' folds and cannot fold until they are done.</summary>
    [Fact]
    public void A_plate_that_must_wait_wobbles_with_a_soft_knock_and_comes_back_to_rest()
    {
        using var scene = OnLevel(5);
        var waiting = scene.Level.Plates.Single(p => p.Index == 4);
        Assert.False(waiting.IsEnable);
        var home = waiting.transform.position;
        var pixel = PixelOf(scene, waiting);

        scene.Backend.Click(pixel);
        scene.Step();
        var farthest = 0f;
        for (var i = 0; i < 30; i++)
        {
            farthest = MathF.Max(farthest, (ScreenOf(scene, waiting.transform.position) - ScreenOf(scene, home)).Length());
            scene.Step();
        }

        Assert.False(waiting.IsDone);
        Assert.Empty(scene.Level.Stacks);
        Assert.InRange(farthest, 2.5f, 12f);
        Assert.False(waiting.IsWobbling);
        Assert.Equal(home, waiting.transform.position);
        Assert.Equal(["refuse"], Played(scene));
    }

    [Fact]
    public void A_plate_that_can_fold_folds_without_a_wobble_and_a_tap_off_the_plates_gets_none()
    {
        using var scene = OnLevel(5);
        var free = scene.Level.Plates.Single(p => p.Index == 1);

        scene.Backend.Click(new Vector2(20f, 480f));
        scene.Step(2);
        scene.Backend.Click(PixelOf(scene, free));
        scene.Step(2);

        Assert.Equal(0, scene.Level.RefusedTaps);
        Assert.True(free.IsRotate || free.IsDone);
        Assert.DoesNotContain("refuse", Played(scene));
    }

    [Fact]
    public void Under_a_hint_a_tap_on_a_plate_other_than_the_hinted_one_wobbles_it()
    {
        using var scene = OnLevel(5);
        GamePlayController.Instance!.Hint();
        scene.Step(2);
        var other = scene.Level.Plates.Single(p => p.Index == 2);
        Assert.NotSame(other, scene.Level.currentHint);

        scene.Backend.Click(PixelOf(scene, other));
        scene.Step(2);

        Assert.True(other.IsWobbling);
        Assert.False(other.IsRotate);
        Assert.Equal(1, scene.Level.RefusedTaps);
    }

    [Fact]
    public void A_tap_on_a_locked_theme_says_how_it_is_earned_and_chooses_nothing()
    {
        using var scene = FlowScene.Start();
        scene.UntilPlayable();
        var picker = scene.Ui.themePanel!;
        picker.Show();
        scene.Step(40);
        var locked = picker.ItemThemes[2];
        Assert.Equal(0, locked.State);

        Span<Vector2> corners = stackalloc Vector2[4];
        locked.imgBg!.rectTransform.GetScreenCorners(corners);
        scene.Backend.Click((corners[0] + corners[2]) / 2f);
        scene.Step(2);

        var notice = NoticeToast.Current!;
        Assert.True(notice.IsShowing);
        Assert.Equal("Finish the Sea levels to earn this theme", notice.txtMessage!.text);
        Assert.Equal(0, scene.Profile.ActivateTheme);
        Assert.Equal(0, scene.Profile.ThemesState[2]);
        Assert.True(picker.sceneObject.activeSelf);

        // An earned theme's tap is answered by its choice, not by the notice.
        scene.Step(150);
        Assert.False(notice.IsShowing);
        picker.ItemThemes[0].imgBg!.rectTransform.GetScreenCorners(corners);
        scene.Backend.Click((corners[0] + corners[2]) / 2f);
        scene.Step(2);
        Assert.False(notice.IsShowing);
    }

    /// <summary>Level 2: folding the left plate before the right one is a wrong order.</summary>
    internal static FlowScene AfterWrongOrder()
    {
        var scene = OnLevel(2);
        var right = scene.Level.Plates.Single(p => p.Index == 1);
        var left = scene.Level.Plates.Single(p => p.Index == 2);
        scene.Backend.Click(PixelOf(scene, left));
        scene.Step();
        while (left.IsRotate)
        {
            scene.Step();
        }
        scene.Backend.Click(PixelOf(scene, right));
        scene.Step();
        while (right.IsRotate)
        {
            scene.Step();
        }
        Assert.True(scene.Level.isReturn, "the wrong order did not start the restore");
        return scene;
    }

    [Fact]
    public void A_wrong_order_shakes_the_board_twice_as_far_as_before_under_one_red_flash()
    {
        using var scene = AfterWrongOrder();
        var level = scene.Level;
        var home = level.transform.position;
        // The old shake reached at most 0.27 board units, often far less when it swung toward the camera.
        var unit = (ScreenOf(scene, home + Vector3.UnitX) - ScreenOf(scene, home)).Length();
        var pieces = level.GetComponentsInChildren<SpriteRenderer>();
        var before = pieces.Select(r => r.color).ToArray();
        var paper = level.Plates[0].SpriteRenderTop!;
        static float Redness(Color c) => c.R - (c.G + c.B) / 2f;
        var restingRed = Redness(paper.color);
        var farthest = 0f;
        var reddest = 0f;
        var flashes = 0;
        var wasShown = false;
        for (var frame = 0; frame < 90; frame++)
        {
            scene.Step();
            farthest = MathF.Max(farthest, (ScreenOf(scene, level.transform.position) - ScreenOf(scene, home)).Length());
            var shown = level.WrongTintAmount > 0.01f;
            reddest = MathF.Max(reddest, Redness(paper.color) - restingRed);
            flashes += shown && !wasShown ? 1 : 0;
            wasShown = shown;
        }

        Assert.True(farthest > 0.35f * unit, $"the board moved at most {farthest:0.0} px, {farthest / unit:0.00} board units");
        Assert.Equal(1, flashes);
        Assert.True(reddest > 0.3f, $"the paper grew only {reddest:0.00} redder");
        Assert.Equal(0f, level.WrongTintAmount);
        Assert.Equal(before, pieces.Select(r => r.color));
        Assert.Equal(home, level.transform.position);
    }
}
