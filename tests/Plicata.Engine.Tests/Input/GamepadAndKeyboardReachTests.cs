using System.Numerics;
using Plicata.Engine.Input;
using Plicata.Engine.Tests.Ui;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Tests.Input;

/// <summary>The gamepad in the input model, chords that come and go between frames, and the buttons a key may reach.</summary>
public class GamepadAndKeyboardReachTests
{
    private static List<GamepadButton> Pressed(InputState input) =>
        [.. Enum.GetValues<GamepadButton>().Where(input.WasPressed)];

    [Fact]
    public void Scripted_gamepad_buttons_arrive_as_one_press_each_and_edges_clear_at_the_next_frame()
    {
        var stage = new UiStage();
        stage.Backend.ConnectGamepad();
        stage.Backend.GamepadPress(GamepadButton.A);
        stage.Backend.GamepadPress(GamepadButton.DPadLeft);
        stage.Step();
        var input = stage.World.Input;

        Assert.True(input.GamepadConnected);
        Assert.Equal([GamepadButton.DPadLeft, GamepadButton.A], Pressed(input));
        Assert.False(input.IsHeld(GamepadButton.A));
        stage.Step();
        Assert.Empty(Pressed(input));
    }

    public static TheoryData<float[][], GamepadButton[]> StickPushes() => new()
    {
        // Over to the right and held there: one press, not one a frame.
        { [[0.9f, 0f], [0.95f, 0.1f], [1f, 0f]], [GamepadButton.DPadRight, GamepadButton.None, GamepadButton.None] },
        // Back under the release point, then over again: a second press.
        { [[0.9f, 0f], [0.2f, 0f], [0.9f, 0f]], [GamepadButton.DPadRight, GamepadButton.None, GamepadButton.DPadRight] },
        // Between release and push it neither lets go nor presses.
        { [[0.9f, 0f], [0.4f, 0f], [0.9f, 0f]], [GamepadButton.DPadRight, GamepadButton.None, GamepadButton.None] },
        // Up is +y; the stronger lean wins; turning to another side presses that side at once.
        { [[0.1f, 0.8f], [-0.7f, -0.3f], [0.3f, 0.35f]], [GamepadButton.DPadUp, GamepadButton.DPadLeft, GamepadButton.None] },
        { [[0.3f, -0.6f], [0.3f, 0.6f]], [GamepadButton.DPadDown, GamepadButton.DPadUp] },
    };

    [Theory]
    [MemberData(nameof(StickPushes))]
    public void A_stick_push_reads_as_one_press_of_the_dpad_on_its_side(float[][] frames, GamepadButton[] expected)
    {
        var input = new InputState();
        var seen = new List<GamepadButton>();
        foreach (var f in frames)
        {
            input.BeginFrame();
            input.MoveStick(new Vector2(f[0], f[1]));
            seen.Add(Pressed(input).SingleOrDefault());
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_chord_that_comes_and_goes_between_two_frames_still_reads_its_modifier_as_down()
    {
        var stage = new UiStage();
        stage.Backend.KeyChord(Key.Z, Key.LeftControl, Key.LeftShift);
        stage.Step();
        var input = stage.World.Input;

        Assert.True(input.WasPressed(Key.Z));
        Assert.True(input.WasDown(Key.LeftControl) && input.WasDown(Key.LeftShift));
        Assert.False(input.IsHeld(Key.LeftControl));
        stage.Step();
        Assert.False(input.WasDown(Key.LeftControl));
    }

    [Fact]
    public void Only_buttons_a_click_could_press_are_reachable_not_those_behind_a_panels_backdrop_nor_disabled_ones()
    {
        var stage = new UiStage();
        Button Make(string name, float x, bool interactable = true)
        {
            var image = stage.Image(name, new Vector2(0.5f, 0.5f), new Vector2(100f, 60f), new Vector2(x, 0f));
            image.raycastTarget = true;
            var button = image.sceneObject.AddComponent<Button>();
            button.interactable = interactable;
            return button;
        }
        var left = Make("left", -200f);
        Make("off", 0f, interactable: false);
        var right = Make("right", 200f);
        var events = stage.World.FindObjectOfType<EventSystem>()!;
        stage.Step();
        var found = new List<RaycastTarget>();
        events.CollectReachableButtons(found);
        Assert.Equal(["left", "right"], found.Select(t => t.Graphic.name));

        // A backdrop over the right half, and a button on it: the right button is covered, the panel's is not.
        var backdrop = stage.Image("backdrop", new Vector2(1f, 0.5f), new Vector2(270f, 960f), new Vector2(-135f, 0f));
        backdrop.raycastTarget = true;
        var onPanel = stage.Image("panel-button", new Vector2(1f, 0.5f), new Vector2(80f, 50f), new Vector2(-60f, 200f), backdrop.transform);
        onPanel.raycastTarget = true;
        var panelButton = onPanel.sceneObject.AddComponent<Button>();
        stage.Step();
        events.CollectReachableButtons(found);
        Assert.Equal(["left", "panel-button"], found.Select(t => t.Graphic.name));

        // A key presses a button as a click would: not when it is not interactable.
        var pressed = new List<string>();
        panelButton.onClick.AddListener(() => pressed.Add("panel"));
        left.onClick.AddListener(() => pressed.Add("left"));
        panelButton.Press();
        left.interactable = false;
        left.Press();
        Assert.Equal(["panel"], pressed);
        stage.Step();
        events.CollectReachableButtons(found);
        Assert.Equal(["panel-button"], found.Select(t => t.Graphic.name));
        Assert.NotNull(right);
    }
}
