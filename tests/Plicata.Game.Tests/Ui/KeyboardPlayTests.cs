/*
 * Plays the game through simulated keys, pad buttons, stick and pointer, and checks where the
 * focus goes and what a press does. The helpers queue an input on the backend and step a frame, so
 * the focus and board can be read straight after; folds and panels take longer and need further
 * steps before their end state is checked. Targets() gives what can take the focus at that moment,
 * so a list taken before a panel opens or closes no longer describes the screen. The ring itself
 * is read from the last draw list.
 */
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// Keyboard and gamepad play on the booted game: the focus ring moves over what a tap could act on now, Space, Enter
/// and A press it through the tap's own road, the pointer hides the ring, and every panel is worked the same way.
/// </summary>
public sealed class KeyboardPlayTests
{
    /// <summary>
    /// The input only takes effect in a stepped frame, so the step belongs to the press. Held keys
    /// go in as a chord, as in Shift with Tab.
    /// </summary>
    private static void Press(BootedGame game, Key key, params Key[] held)
    {
        if (held.Length == 0)
        {
            game.Backend.KeyPress(key);
        }
        else
        {
            game.Backend.KeyChord(key, held);
        }
        game.Step();
    }

    private static void Pad(BootedGame game, GamepadButton button)
    {
        game.Backend.GamepadPress(button);
        game.Step();
    }

    private static KeyboardFocus Focus(BootedGame game) => game.Ui.focus!;

    /// <summary>
    /// CurrentLevel is static, so this follows the controller's current level and not the game
    /// passed in.
    /// </summary>
    private static LevelCreator Level(BootedGame game) => GamePlayController.CurrentLevel!;

    /// <summary>
    /// Single throws unless exactly one plate has the name, so a misspelt or doubled name fails
    /// here and not in a later check.
    /// </summary>
    private static PlateRotation Plate(BootedGame game, string name) => Level(game).Plates.Single(p => p.name == name);

    /// <summary>Tabs until the ring is on <paramref name="name"/>, failing after a full round.</summary>
    private static void TabTo(BootedGame game, string name)
    {
        var focus = Focus(game);
        // It presses before it looks, so a ring already on the target moves off and has to come
        // round again. Twenty presses cover a full round only while there are no more than twenty
        // targets.
        for (var i = 0; i < 20; i++)
        {
            Press(game, Key.Tab);
            if (focus.FocusedPlate?.name == name || focus.FocusedButton?.name == name)
            {
                return;
            }
        }
        Assert.Fail($"Tab never reached {name}; targets: {string.Join(", ", focus.Targets().Select(t => t.Name))}");
    }

    /// <summary>
    /// Climbs the parents from the child's own transform, so a component on the panel's object
    /// itself counts as under it. Running out of parents means the child belongs elsewhere.
    /// </summary>
    private static bool Under(Plicata.Engine.Scene.Component child, Plicata.Engine.Scene.Component panel)
    {
        for (var at = child.transform; at != null; at = at.parent)
        {
            if (at == panel.transform)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The ring is told from other lines on the GUI layer by its exact colour, so a line in any
    /// other colour is left out. The result describes the last frame drawn, so step before reading
    /// it.
    /// </summary>
    private static List<DrawItem> RingLines(BootedGame game) =>
        [.. game.Backend.LastDrawList!.Items.ToArray().Where(i => i.Layer == DrawLayer.Gui && i.Kind == DrawKind.Line && i.Color == KeyboardFocus.RingLight)];

    [Fact]
    public void Tab_goes_round_the_plates_that_can_fold_in_screen_order_then_the_hud_buttons_and_Shift_Tab_comes_back()
    {
        using var game = BootedGame.Boot();
        var focus = Focus(game);
        var names = focus.Targets().Select(t => t.Name).ToList();

        // Level 1's two plates, left then right, then the controls below the board from the left.
        Assert.Equal(["Plate Left", "Plate Right"], names.Take(2));
        var hud = game.Ui.mainPanel!;
        Assert.Contains(hud.btnHint!.name, names);
        Assert.Contains(hud.btnTheme!.name, names);
        Assert.DoesNotContain(game.NextButton.name, names);

        // One press more than there are targets shows the wrap: with five targets, the sixth Tab
        // must land on the first again.
        var seen = new List<string>();
        for (var i = 0; i < names.Count + 1; i++)
        {
            Press(game, Key.Tab);
            seen.Add(focus.FocusedPlate?.name ?? focus.FocusedButton!.name);
        }
        Assert.Equal([.. names, names[0]], seen);
        // The ring is back on the first target here, so one step backwards has to wrap to the
        // last, which is a button.
        Press(game, Key.Tab, Key.LeftShift);
        Assert.Equal(names[^1], focus.FocusedButton?.name);
    }

    [Fact]
    public void Space_folds_the_focused_plate_as_a_tap_does_and_does_nothing_while_it_turns()
    {
        using var game = BootedGame.Boot();
        using var log = Log.Capture();
        Press(game, Key.Tab);
        var left = Plate(game, "Plate Left");
        Assert.Same(left, Focus(game).FocusedPlate);

        Press(game, Key.Space);
        Assert.True(left.IsRotate);
        // Both presses come while the plate is still turning. Had either been taken, the fold
        // would be logged again or the plate brought back, and the checks below would fail.
        Press(game, Key.Space);
        Press(game, Key.Enter);
        game.UntilBoardRests();

        Assert.True(left.IsDone);
        Assert.Equal(1, log.Texts(LogLevel.Info).Count(l => l == "Plate Left"));
        Assert.Equal([left], Level(game).Stacks);
        // The folded plate keeps the focus; a press now brings it back, as a tap on a folded plate does.
        Assert.Same(left, Focus(game).FocusedPlate);
        Press(game, Key.Enter);
        game.UntilBoardRests();
        Assert.False(left.IsDone);
        Assert.Contains("Return Plate Left", log.Texts(LogLevel.Info));
    }

    [Fact]
    public void A_level_is_finished_from_the_keyboard_alone_and_Enter_then_takes_the_next_level()
    {
        using var game = BootedGame.Boot();
        TabTo(game, "Plate Left");
        Press(game, Key.Space);
        game.UntilBoardRests();
        TabTo(game, "Plate Right");
        Press(game, Key.Space);
        // Leaves time for the last fold to end and the win panel to come up; Enter would otherwise
        // be pressed with no next button to take.
        game.StepSeconds(2.5);
        Assert.True(game.Ui.winPanel!.IsVisible(), "the win panel did not come up");

        Press(game, Key.Enter);
        game.StepSeconds(2);
        Assert.Equal(2, game.Game.Profile!.Level);
    }

    [Fact]
    public void The_arrows_go_to_the_nearest_target_that_way_and_stay_put_with_nothing_there()
    {
        using var game = BootedGame.Boot();
        var focus = Focus(game);
        Press(game, Key.Tab);
        Assert.Equal("Plate Left", focus.FocusedPlate?.name);

        // The second press to the right finds nothing further that way and must leave the focus
        // alone, with no wrap as Tab has.
        Press(game, Key.Right);
        Assert.True(focus.FocusedPlate?.name == "Plate Right", string.Join("; ", focus.Targets().Select(t => $"{t.Name} {t.Middle}")));
        Press(game, Key.Right);
        Assert.Equal("Plate Right", focus.FocusedPlate?.name);
        Press(game, Key.Left);
        Assert.Equal("Plate Left", focus.FocusedPlate?.name);

        // Down from the board: a control under it, the nearest one.
        Press(game, Key.Down);
        var button = focus.FocusedButton;
        Assert.NotNull(button);
        var targets = focus.Targets();
        var from = targets.Single(t => t.Plate?.name == "Plate Left").Middle;
        // Y grows downwards. A button counts as below when it is at least as far down as it is to
        // the side, which is a cone of 45 degrees either way.
        var below = targets.Where(t => t.Button != null && t.Middle.Y - from.Y >= MathF.Abs(t.Middle.X - from.X)).ToList();
        // Sideways distance costs double. A button 100 down and 10 across scores 120 and beats one
        // 70 down and 50 across, which scores 170, though the second is closer in a straight line.
        Assert.Equal(below.MinBy(t => (t.Middle.Y - from.Y) + 2 * MathF.Abs(t.Middle.X - from.X)).Button, button);

        // Round by Tab to the plate again; up from it, the nearest of the menu controls above the board.
        for (var i = 0; i < targets.Count && focus.FocusedPlate?.name != "Plate Left"; i++)
        {
            Press(game, Key.Tab);
        }
        Assert.Equal("Plate Left", focus.FocusedPlate?.name);
        Press(game, Key.Up);
        // The same cone and cost with the vertical sign turned round. The target list from before
        // still serves, since no plate has folded and no panel has opened since.
        var above = targets.Where(t => t.Button != null && from.Y - t.Middle.Y >= MathF.Abs(t.Middle.X - from.X)).ToList();
        Assert.NotEmpty(above);
        Assert.Equal(above.MinBy(t => (from.Y - t.Middle.Y) + 2 * MathF.Abs(t.Middle.X - from.X)).Button, focus.FocusedButton);
    }

    [Fact]
    public void The_ring_is_drawn_round_the_focus_hides_while_the_pointer_is_used_and_comes_back_where_it_was()
    {
        using var game = BootedGame.Boot();
        var focus = Focus(game);
        // Nothing is ringed until a key is used, so a fresh game shows no ring.
        Assert.Empty(RingLines(game));

        Press(game, Key.Tab);
        Press(game, Key.Right);
        game.Step();
        var right = focus.Targets().Single(t => t.Plate?.name == "Plate Right");
        var ring = RingLines(game);
        // The outline is closed, so it has as many edges as corners: four corners make four lines.
        // Each line must start within half a pixel of a corner.
        Assert.Equal(right.Outline.Length, ring.Count);
        Assert.All(ring, l => Assert.Contains(right.Outline, p => Vector2.Distance(p, l.P0) < 0.5f));

        game.Backend.MovePointer(new Vector2(30f, 500f));
        game.Step(2);
        Assert.False(focus.IsRingShown);
        Assert.Empty(RingLines(game));
        // With the ring hidden, the press key only brings it back where it was: nothing folds.
        Press(game, Key.Space);
        Assert.True(focus.IsRingShown);
        Assert.Equal("Plate Right", focus.FocusedPlate?.name);
        // A fold sets IsRotate within the frame of the press, so one started by this Space would
        // already show.
        Assert.False(Plate(game, "Plate Right").IsRotate);

        // A click hides it too, and Tab then shows it again in the same place before it moves on.
        var middle = (focus.Targets().Single(t => t.Plate?.name == "Plate Left").Middle + right.Middle) / 2f;
        game.Backend.Click(middle);
        game.Step();
        Assert.False(focus.IsRingShown);
        Press(game, Key.Tab);
        Assert.Equal("Plate Right", focus.FocusedPlate?.name);
        game.UntilBoardRests();
        Assert.NotEmpty(RingLines(game));
    }

    [Fact]
    public void The_theme_picker_is_worked_by_keyboard_only_its_own_buttons_take_the_focus()
    {
        using var game = BootedGame.Boot();
        var focus = Focus(game);
        Press(game, Key.T);
        game.Step(40);
        var picker = game.Ui.themePanel!;
        Assert.True(picker.IsOpen);

        var targets = focus.Targets();
        // Needed before the two checks below, which would pass on an empty list.
        Assert.NotEmpty(targets);
        Assert.All(targets, t => Assert.NotNull(t.Button));
        Assert.All(targets, t => Assert.True(Under(t.Button!, picker), $"{t.Name} is not on the picker"));

        TabTo(game, "btnClose");
        game.Step();
        Assert.NotEmpty(RingLines(game));
        Press(game, Key.Space);
        game.Step(40);
        Assert.False(picker.IsOpen);
        // Plates become targets again once the picker is closed, which shows that the focus was
        // handed back to the board.
        Assert.Contains(focus.Targets(), t => t.Plate != null);
    }

    [Fact]
    public void On_the_win_panel_Enter_presses_next_unless_the_ring_is_on_another_button()
    {
        using var game = BootedGame.Boot();
        game.Complete();
        var focus = Focus(game);
        var targets = focus.Targets();
        Assert.Contains(targets, t => t.Button == game.NextButton);
        Assert.All(targets, t => Assert.True(Under(t.Button!, game.Ui.winPanel!), $"{t.Name} is not on the win panel"));

        // No Tab comes first, so Enter has to find the next button without the ring having been
        // moved to it.
        Press(game, Key.Enter);
        game.StepSeconds(2);
        Assert.Equal(2, game.Game.Profile!.Level);
    }

    [Fact]
    public void The_theme_offer_is_worked_by_keyboard_and_Enter_presses_the_button_the_ring_is_on()
    {
        // Theme 1 has two normal levels and one special. Two calls reach level 3, its special
        // level, and completing that ends the theme and brings up the offer.
        using var scene = FlowScene.Start(FlowScene.Themes(([1], [2]), ([1, 2], [3]), ([2], [3])));
        scene.Game.NextLevel();
        scene.Game.NextLevel();
        scene.Complete();
        var win = scene.Ui.winPanel!;
        Assert.True(win.IsOfferShown);
        var focus = scene.Ui.focus!;
        Assert.Equal(["btnUnlock", "btnNoThanks"], focus.Targets().Select(t => t.Name));

        // Tab lands on btnUnlock, the first target, and Right moves on to btnNoThanks. Enter must
        // then press the ringed button and not the first one.
        scene.Backend.KeyPress(Key.Tab);
        scene.Step();
        scene.Backend.KeyPress(Key.Right);
        scene.Step();
        Assert.Equal("btnNoThanks", focus.FocusedButton?.name);
        scene.Backend.KeyPress(Key.Enter);
        scene.Step();

        // Declined, not unlocked: the theme stays earned and the next level comes.
        Assert.Equal(-1, scene.Profile.ThemesState[1]);
        Assert.Equal(4, scene.Profile.Level);
    }

    [Fact]
    public void A_gamepad_moves_the_focus_folds_with_A_and_its_B_X_and_Y_close_ask_for_a_hint_and_open_the_themes()
    {
        using var game = BootedGame.Boot(null, "--fake-ads");
        var focus = Focus(game);
        game.Backend.ConnectGamepad();
        // With no ring shown yet, A only brings it up on the first plate; the same button folds
        // further down, once the ring is there.
        Pad(game, GamepadButton.A);
        Assert.Equal("Plate Left", focus.FocusedPlate?.name);
        Pad(game, GamepadButton.DPadRight);
        Assert.Equal("Plate Right", focus.FocusedPlate?.name);
        // The stick leaned over moves one step, not one a frame; back to the middle and over again moves again.
        game.Backend.GamepadStick(new Vector2(-0.9f, 0.1f));
        game.Step(5);
        Assert.Equal("Plate Left", focus.FocusedPlate?.name);
        // The stick goes through 0.4 and 0.1 to 0.8, a frame at each. The 0.1 is the return to the
        // middle that lets the next lean count as a new move; only the place reached at the end is
        // checked.
        game.Backend.GamepadStick(new Vector2(0.4f, 0f));
        game.Step();
        game.Backend.GamepadStick(new Vector2(0.1f, 0f));
        game.Step();
        game.Backend.GamepadStick(new Vector2(0.8f, 0f));
        game.Step();
        Assert.Equal("Plate Right", focus.FocusedPlate?.name);
        // The stick is centred first so that the D-pad alone makes the next move.
        game.Backend.GamepadStick(Vector2.Zero);
        Pad(game, GamepadButton.DPadLeft);

        Pad(game, GamepadButton.A);
        game.UntilBoardRests();
        Assert.True(Plate(game, "Plate Left").IsDone);

        Pad(game, GamepadButton.Y);
        game.Step(40);
        Assert.True(game.Ui.themePanel!.IsOpen);
        Pad(game, GamepadButton.B);
        game.Step(40);
        Assert.False(game.Ui.themePanel.IsOpen);

        Pad(game, GamepadButton.X);
        game.Step();
        Assert.True(GamePlayController.IsHint);
    }

    /// <summary>
    /// The same climb for callers that hold transforms. A null start gives false, and the root
    /// counts as under itself: a button in a row on a panel reaches the panel after two climbs.
    /// </summary>
    private static bool Under(Plicata.Engine.Scene.Transform? at, Plicata.Engine.Scene.Transform root)
    {
        for (; at != null; at = at.parent)
        {
            if (at == root)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void The_settings_and_the_level_select_are_worked_by_the_ring_only_their_own_buttons_take_it()
    {
        using var game = BootedGame.Boot();
        var focus = Focus(game);
        Press(game, Key.S);
        game.Step(60);
        var settings = game.Ui.settingsPanel!;
        Assert.True(settings.IsVisible());
        var targets = focus.Targets();
        Assert.NotEmpty(targets);
        Assert.All(targets, t => Assert.True(t.Button != null && Under(t.Button.transform, settings.transform), $"{t.Name} is not on the settings"));

        // Round by Tab to the high-contrast switch, and Space presses it as a click would.
        for (var i = 0; i < targets.Count && focus.FocusedButton?.name != "btnHighcontrast"; i++)
        {
            Press(game, Key.Tab);
        }
        Assert.Equal("btnHighcontrast", focus.FocusedButton?.name);
        // Reading the setting first lets the test hold whichever way the switch starts.
        var before = GameSettings.Of(game.World).HighContrast;
        Press(game, Key.Space);
        game.Step(5);
        Assert.NotEqual(before, GameSettings.Of(game.World).HighContrast);
        Press(game, Key.Escape);
        game.Step(60);
        Assert.False(settings.IsVisible());

        Press(game, Key.L);
        game.Step(60);
        var levels = game.Ui.levelsPanel!;
        Assert.True(levels.IsOpen);
        // The ring has to land on one of the level select's buttons, though the settings panel
        // held the focus before it.
        Press(game, Key.Tab);
        Assert.NotNull(focus.FocusedButton);
        Assert.True(Under(focus.FocusedButton!.transform, levels.transform), $"{focus.FocusedButton.name} is not on the level select");
    }
}
