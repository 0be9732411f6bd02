/*
 * Checks how a panel is shown and hidden: the order of its events, the steps they take and the
 * state it is left in. Make gives a hidden panel whose four events are written to one list, so one
 * comparison covers both order and count. A show or hide reports its start during the call, and
 * its finish in the same call when instant or after enough stage steps otherwise. Further tests
 * cover a backdrop shared by several panels and the events of a panel copied from a template.
 */
using System.Numerics;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Tests.Ui;

public class PanelAnimatorTests
{
    private static (UiStage Stage, PanelAnimator Panel, List<string> Events) Make(string name = "panel")
    {
        var stage = new UiStage();
        var panel = stage.FullScreen(name).sceneObject.AddComponent<PanelAnimator>();
        // At 60 frames per second these make 15 and 12 steps. The step counts in the tests fit
        // them, so changing a duration means checking those too.
        panel.showSeconds = 0.25f;
        panel.hideSeconds = 0.2f;
        var events = new List<string>();
        panel.onShowStart.AddListener(() => events.Add("show start"));
        panel.onShowFinish.AddListener(() => events.Add("show finish"));
        panel.onHideStart.AddListener(() => events.Add("hide start"));
        panel.onHideFinish.AddListener(() => events.Add("hide finish"));
        // Switching the object off directly, not through Hide, must raise no event: the tests
        // expect lists that begin with the show.
        panel.sceneObject.SetActive(false);
        stage.Step();
        return (stage, panel, events);
    }

    [Fact]
    public void An_animated_show_fades_in_and_reports_its_end_after_its_duration()
    {
        var (stage, panel, events) = Make();

        panel.Show();
        Assert.True(panel.IsVisible);
        Assert.Equal(["show start"], events);
        // Ten steps leave the fade unfinished and eight more carry it past its end, where alpha
        // and scale must be exactly 1.
        stage.Step(10);
        Assert.True(panel.GetComponent<CanvasGroup>()!.alpha < 1f);
        Assert.Equal(["show start"], events);
        stage.Step(8);

        Assert.Equal(["show start", "show finish"], events);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(Vector3.One, panel.transform.localScale);
    }

    [Fact]
    public void Under_reduced_motion_a_show_and_a_hide_are_near_cuts_of_three_frames()
    {
        var (stage, panel, events) = Make();
        // The preference belongs to the world and is set before Show. It overrides the durations
        // from Make: two steps are too few and the third finishes.
        MotionPreference.Of(stage.World).IsReduced = true;

        panel.Show();
        stage.Step(2);
        Assert.Equal(["show start"], events);
        stage.Step();
        Assert.Equal(["show start", "show finish"], events);

        panel.Hide();
        stage.Step(3);
        Assert.Equal(["show start", "show finish", "hide start", "hide finish"], events);
        Assert.False(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void An_animated_hide_deactivates_the_panel_at_its_end()
    {
        var (stage, panel, events) = Make();
        panel.Show(instant: true);

        panel.Hide();
        // IsVisible turns false at once, while the object must stay active until the fade has
        // played.
        Assert.False(panel.IsVisible);
        Assert.True(panel.sceneObject.activeSelf);
        stage.Step(14);

        Assert.Equal(["show start", "show finish", "hide start", "hide finish"], events);
        Assert.False(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void Instant_show_and_hide_raise_both_events_at_once_and_repeats_do_nothing()
    {
        // The stage is discarded because no step is needed: the four events arrive within the
        // calls themselves.
        var (_, panel, events) = Make();

        panel.Show(true);
        panel.Show(true);
        panel.Hide(true);
        panel.Hide(true);

        Assert.Equal(["show start", "show finish", "hide start", "hide finish"], events);
        Assert.False(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void The_backdrop_sits_behind_the_open_panel_and_leaves_with_the_last_one()
    {
        var stage = new UiStage();
        var backdrop = stage.FullScreen("backdrop").sceneObject.AddComponent<PanelAnimator>();
        var hud = stage.FullScreen("hud");
        var win = stage.FullScreen("win").sceneObject.AddComponent<PanelAnimator>();
        var picker = stage.FullScreen("picker").sceneObject.AddComponent<PanelAnimator>();
        // These three start hidden, so no panel is open when the backdrop is registered.
        foreach (var p in new[] { backdrop, win, picker })
        {
            p.sceneObject.SetActive(false);
        }
        BackdropRegistry.Register(stage.World, backdrop, stage.Canvas.transform);

        win.Show(true);
        Assert.True(backdrop.IsVisible);
        // Indices are compared with each other because moving the backdrop among its siblings can
        // shift theirs. One below win puts it directly behind win.
        Assert.Equal(win.transform.GetSiblingIndex() - 1, backdrop.transform.GetSiblingIndex());
        Assert.True(hud.transform.GetSiblingIndex() < backdrop.transform.GetSiblingIndex());

        picker.Show(true);
        Assert.Equal(picker.transform.GetSiblingIndex() - 1, backdrop.transform.GetSiblingIndex());

        // Win is still open, so the backdrop must fall back behind it and stay visible until win
        // closes too.
        picker.Hide(true);
        Assert.Equal(win.transform.GetSiblingIndex() - 1, backdrop.transform.GetSiblingIndex());
        Assert.True(backdrop.IsVisible);

        win.Hide(true);
        Assert.False(backdrop.IsVisible);
    }

    [Fact]
    public void Stored_calls_of_a_panel_template_reach_the_copy_not_the_original()
    {
        var stage = new UiStage();
        var template = stage.World.CreateTemplate("panel template");
        var animator = template.AddComponent<PanelAnimator>();
        var hooks = template.AddComponent<HookCounter>();
        // The call is stored as a target and a method name, here on the template's own
        // HookCounter. Instantiate has to point the copied call at the copy's HookCounter, or the
        // template's count would rise instead.
        animator.onShowFinish.AddStoredCall(hooks, nameof(HookCounter.OnShown));

        var copy = stage.World.Instantiate(template, stage.Canvas.transform);
        copy.GetComponent<PanelAnimator>()!.Show(true);

        Assert.Equal(1, copy.GetComponent<HookCounter>()!.Shown);
        Assert.Equal(0, hooks.Shown);
    }

    private sealed class HookCounter : Plicata.Engine.Scene.Component
    {
        public int Shown;

        public void OnShown() => Shown++;
    }
}
