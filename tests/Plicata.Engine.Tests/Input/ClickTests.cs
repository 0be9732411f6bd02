/*
 * Follows pointer input from the test backend to button clicks and finger notices, and checks the
 * per-frame flags of InputState directly. In the stage tests, events queue between calls to Step
 * and are delivered by the next one, so where Step is called decides which events share a frame.
 */
using System.Numerics;
using Plicata.Engine.Input;
using Plicata.Engine.Tests.Ui;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Tests.Input;

public class ClickTests
{
    [Fact]
    public void A_press_and_a_release_between_two_frames_make_one_click()
    {
        var stage = new UiStage();
        var button = stage.Image("button", new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero).sceneObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        stage.Step();

        stage.Backend.Press(new Vector2(270f, 480f));
        stage.Backend.Release(new Vector2(271f, 481f));
        // Press and release both arrive in this one frame; the three further steps would expose a
        // click raised twice.
        stage.Step();
        stage.Step(3);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Finger_notices_come_in_the_order_they_happened_with_their_positions()
    {
        var stage = new UiStage();
        var finger = stage.World.CreateObject<FingerInput>("finger");
        var seen = new List<string>();
        finger.onFingerDown.AddListener(p => seen.Add($"down {p.X},{p.Y}"));
        finger.onFingerMove.AddListener(p => seen.Add($"move {p.X},{p.Y}"));
        finger.onFingerUp.AddListener(p => seen.Add($"up {p.X},{p.Y}"));
        stage.Step();

        // Moving with no finger down yields no notice, so this position is missing from the
        // expected list.
        stage.Backend.MovePointer(new Vector2(5f, 5f));
        stage.Backend.Press(new Vector2(10f, 20f));
        stage.Backend.MovePointer(new Vector2(15f, 25f));
        stage.Step();
        // The release lies away from the last position, so it is reported as a move to (30, 40)
        // and then an up there. The press that follows in the same frame starts with a down,
        // without a move.
        stage.Backend.Release(new Vector2(30f, 40f));
        stage.Backend.Press(new Vector2(50f, 60f));
        stage.Step();

        Assert.Equal(["down 10,20", "move 15,25", "move 30,40", "up 30,40", "down 50,60"], seen);
    }

    [Fact]
    public void A_frame_with_no_events_clears_the_edges_but_keeps_the_hold()
    {
        var input = new InputState();
        input.BeginFrame();
        input.Press(new Vector2(1f, 2f));
        Assert.True(input.PointerPressed);

        // PointerPressed marks the frame of the press alone, while PointerHeld lasts on because no
        // release has come.
        input.BeginFrame();

        Assert.False(input.PointerPressed);
        Assert.True(input.PointerHeld);
        Assert.Empty(input.FingerEvents);
    }
}
