/*
 * Sends clicks to the headless backend in window pixels and steps the scene, so layout, hit
 * testing and camera conversion have to agree for a test to pass. Controls are found by the screen
 * corners of their RectTransform, plates by projecting the mean of their points through the
 * Camera. Both resize tests measure positions only after the new size is set, since a point taken
 * earlier would belong to the old layout.
 */
using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Storage;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

public sealed class ClickAndResizeTests
{
    private static ThemesData Themes() => FlowScene.Themes(([1], [2]), ([1, 2], [3]), ([2], [3]));

    private static void Click(FlowScene scene, Component target)
    {
        // Corners 0 and 2 lie opposite each other, so their mean is the centre of the control. The
        // click takes effect in the step that follows.
        var corners = new Vector2[4];
        target.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        scene.Backend.Click((corners[0] + corners[2]) / 2f);
        scene.Step();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(600, 1400)]
    public void Controls_stay_on_screen_and_take_real_clicks_at_any_window_shape(int width, int height)
    {
        // Two themes earned and the second chosen, so a click on the first cell has something to change.
        var store = new PreferenceStore();
        store.SetString(GameManager.ProfileKey, JsonRecord.ToJson(new PlayerProfile
        {
            LevelInfo = new LevelInfo { Type = TypeLevel.Normal, LevelNormals = [2], LevelSpecials = [3] },
            IdTheme = 2,
            Level = 3,
            ThemesState = [1, 1, 0],
            ActivateTheme = 1,
        }));
        using var scene = FlowScene.Start(Themes(), store);
        // Proves that the stored profile was loaded; if theme 0 were already active, the click on
        // the first cell would change nothing and the test would prove nothing.
        Assert.Equal(1, scene.Profile.ActivateTheme);
        scene.Backend.Resize(width, height);
        scene.UntilPlayable();
        var hud = scene.Ui.mainPanel!;

        var corners = new Vector2[4];
        foreach (var control in new Component[] { hud.btnHint!, hud.btnRetry!, hud.btnTheme!, hud.txtLevel! })
        {
            // The array is refilled for each control, so its corners have to be checked before the
            // next one is measured.
            control.GetComponent<RectTransform>()!.GetScreenCorners(corners);
            foreach (var c in corners)
            {
                Assert.InRange(c.X, 0f, width);
                Assert.InRange(c.Y, 0f, height);
            }
        }

        Click(scene, hud.btnTheme!);
        var picker = scene.Ui.themePanel!;
        Assert.True(picker.IsOpen);
        scene.Step(30);
        Click(scene, picker.ItemThemes[0].imgBg!);
        // ActivateTheme counts from zero, so the first cell gives 0. The board's background must
        // already be the new theme's while the picker is still open.
        Assert.Equal(0, scene.Profile.ActivateTheme);
        Assert.Same(scene.Content.Config.ThemeData!.List[0].Background, GamePlayController.Instance!.background!.sprite);
        Click(scene, picker.trnBg!.sceneObject.transform.Find("btnClose")!.sceneObject.GetComponent<Button>()!);
        scene.Step(31);
        Assert.False(picker.IsOpen);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_tap_on_the_board_folds_the_plate_under_it_after_a_resize(int width, int height)
    {
        using var scene = FlowScene.Start(Themes());
        scene.UntilPlayable();
        scene.Backend.Resize(width, height);
        scene.Step();
        var camera = scene.World.FindObjectOfType<Camera>()!;
        // Skips plates that are disabled or already folded, as a tap on one of those could not
        // show a fold starting.
        var plate = scene.Level.Plates.First(p => p.IsEnable && !p.IsDone);
        var points = plate.GetPoint();
        // The mean of the plate's points serves as the tap spot; for a convex shape it lies
        // inside.
        var centre = points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count;

        scene.Backend.Click(camera.WorldToScreenPoint(new Vector3(centre, 0f)));
        scene.Step();

        // IsRotate covers a fold in progress and IsDone one that has ended, so the check does not
        // depend on how fast the plate turns.
        Assert.True(plate.IsRotate || plate.IsDone, "the tapped plate did not start folding");
    }

    [Fact]
    public void A_click_taken_by_a_control_never_reaches_the_board_under_it()
    {
        using var scene = FlowScene.Start(Themes());
        scene.UntilPlayable();
        var camera = scene.World.FindObjectOfType<Camera>()!;
        var plate = scene.Level.Plates.First(p => p.IsEnable && !p.IsDone);
        var points = plate.GetPoint();
        // The same spot on the plate folds it in the test above when nothing is in the way, so a
        // plate that stays still here is owed to the open picker.
        var pixel = camera.WorldToScreenPoint(new Vector3(points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count, 0f));
        scene.Ui.themePanel!.Show();
        scene.Step(31);

        // The sheet (or the dim beside it) covers the plate: the click stays in the picker.
        scene.Backend.Click(pixel);
        scene.Step();

        Assert.False(plate.IsRotate || plate.IsDone);
        Assert.False(GamePlayController.IsBusy);
    }
}
