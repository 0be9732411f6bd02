/*
 * Checks which control receives a pointer click in a small stack of overlapping elements. Each
 * test builds a Scene: a full-window catcher behind a panel that holds two overlapping buttons.
 * Tests send input through the stage's ClickOn or straight to its backend, with a step after each
 * backend event, and then compare the click counters or the drawn colour.
 */
using System.Numerics;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Tests.Ui;

public class EventSystemTests
{
    private sealed class Scene
    {
        public readonly UiStage Stage = new();
        public readonly ClickRecorder Catcher;
        public readonly Button Back;
        public readonly Button Front;
        public int BackClicks;
        public int FrontClicks;

        public Scene()
        {
            Catcher = Stage.FullScreen("catcher").sceneObject.AddComponent<ClickRecorder>();
            var panel = Stage.Image("panel", new Vector2(0.5f, 0.5f), new Vector2(800f, 800f), Vector2.Zero);
            Back = Stage.Image("back", new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), Vector2.Zero, panel.transform).sceneObject.AddComponent<Button>();
            // In canvas units from the panel's centre, Back spans -200 to 200 and Front 50 to 250
            // across. Front's centre at 150 therefore lies over Back, while Back's own centre at 0
            // is clear of Front.
            Front = Stage.Image("front", new Vector2(0.5f, 0.5f), new Vector2(200f, 200f), new Vector2(150f, 0f), panel.transform).sceneObject.AddComponent<Button>();
            Back.onClick.AddListener(() => BackClicks++);
            Front.onClick.AddListener(() => FrontClicks++);
            Stage.Step();
        }
    }

    [Fact]
    public void The_topmost_control_under_the_pointer_takes_the_click()
    {
        var s = new Scene();

        s.Stage.ClickOn(s.Front.GetComponent<Image>()!);

        Assert.Equal((1, 0, 0), (s.FrontClicks, s.BackClicks, s.Catcher.Clicks));
    }

    [Fact]
    public void The_catcher_gets_exactly_the_clicks_no_control_took()
    {
        var s = new Scene();

        // Both backend clicks land near corners of the window, outside the panel, where only the
        // catcher lies. The click between them goes to Back and must not reach the catcher as
        // well.
        s.Stage.Backend.Click(new Vector2(20f, 20f));
        s.Stage.Step();
        s.Stage.ClickOn(s.Back.GetComponent<Image>()!);
        s.Stage.Backend.Click(new Vector2(520f, 940f));
        s.Stage.Step();

        Assert.Equal((0, 1, 2), (s.FrontClicks, s.BackClicks, s.Catcher.Clicks));
    }

    [Fact]
    public void A_control_that_is_not_interactable_still_blocks_the_click_behind_it()
    {
        var s = new Scene();
        s.Front.interactable = false;

        s.Stage.ClickOn(s.Front.GetComponent<Image>()!);

        Assert.Equal((0, 0, 0), (s.FrontClicks, s.BackClicks, s.Catcher.Clicks));
    }

    /// <summary>
    /// Without blocksRaycasts the pointer passes through the group and Back, lying underneath, gets
    /// the click. Without interactable the group still stops the click, but Front does not react.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0, 1)]
    [InlineData(true, false, 0, 0)]
    public void A_canvas_group_passes_clicks_through_or_disables_its_controls(bool blocks, bool interactable, int frontClicks, int backClicks)
    {
        var s = new Scene();
        var group = s.Front.sceneObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        group.interactable = interactable;
        s.Stage.Step();

        s.Stage.ClickOn(s.Front.GetComponent<Image>()!);

        Assert.Equal((frontClicks, backClicks), (s.FrontClicks, s.BackClicks));
        // Front's own interactable is untouched, so IsInteractable has to take the group into
        // account.
        Assert.Equal(interactable, s.Front.IsInteractable());
    }

    [Fact]
    public void A_press_on_one_control_and_a_release_on_another_clicks_neither()
    {
        var s = new Scene();
        Span<Vector2> front = stackalloc Vector2[4];
        s.Front.GetComponent<Image>()!.rectTransform.GetScreenCorners(front);

        // Corners 0 and 2 are opposite, so their mean is the centre of Front.
        s.Stage.Backend.Press((front[0] + front[2]) / 2f);
        s.Stage.Step();
        // Only the catcher lies at this point, and it must not count a click either, since the
        // press did not begin on it.
        s.Stage.Backend.Release(new Vector2(20f, 20f));
        s.Stage.Step();

        Assert.Equal((0, 0, 0), (s.FrontClicks, s.BackClicks, s.Catcher.Clicks));
    }

    [Fact]
    public void The_button_under_a_held_pointer_shows_its_pressed_tint()
    {
        var s = new Scene();
        var image = s.Front.GetComponent<Image>()!;
        Span<Vector2> corners = stackalloc Vector2[4];
        image.rectTransform.GetScreenCorners(corners);

        s.Stage.Backend.Press((corners[0] + corners[2]) / 2f);
        s.Stage.Step();

        var drawn = default(Plicata.Engine.Rendering.DrawItem);
        foreach (var item in s.Stage.World.DrawList.Items)
        {
            // Keeps the last item drawn for this image; with no match, drawn stays at its default
            // and that colour is compared.
            if (item.Source == image)
            {
                drawn = item;
            }
        }
        Assert.Equal(s.Front.pressedColor, drawn.Color);
    }
}
