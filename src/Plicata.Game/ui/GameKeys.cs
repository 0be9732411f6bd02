using System.Numerics;
using Plicata.Engine.Backend;
using Plicata.Engine.Input;
using Plicata.Engine.Scene;

/// <summary>
/// The keyboard's and the gamepad's way into the same controls the pointer reaches: H (X) hint, T (Y) themes, R
/// retry, L the level select, G the gallery (Left and Right step through it), D the daily puzzle, S settings, Esc
/// (B) closes the topmost panel, Enter presses the win panel's next control. F11 switches full screen in the
/// window's own input step; here the settings follow what it did. Tab, Shift+Tab and the arrows (the D-pad or the
/// stick) move the focus ring, on the board and on every panel, and Space or Enter (A) presses what it is on
/// (<see cref="KeyboardFocus"/>); Ctrl+Z takes the last move on the board back, Ctrl+Y or Ctrl+Shift+Z makes it
/// again. Board keys act only while a level is being played, never under an open panel.
/// </summary>
public class GameKeys : Component
{
    protected override void Update()
    {
        var input = world.Input;
        if (input.WasPressed(Key.F11))
        {
            // The window has switched already; with no window the choice is only kept.
            var settings = GameSettings.Of(world);
            settings.SetFullScreen(world, world.Backend is IWindowControl window ? window.IsFullScreen : !settings.FullScreen);
        }
        var ui = UIMainManager.Instance;
        if (ui == null)
        {
            return;
        }
        var focus = ui.focus;
        var ctrl = input.WasDown(Key.LeftControl) || input.WasDown(Key.RightControl);
        var shift = input.WasDown(Key.LeftShift) || input.WasDown(Key.RightShift);
        var close = input.WasPressed(Key.Escape) || input.WasPressed(GamepadButton.B);
        // The settings screen lies over every other panel: Esc and S close it, and no other key acts under it.
        var settingsPanel = ui.settingsPanel;
        if (settingsPanel != null && settingsPanel.IsVisible())
        {
            if (close || input.WasPressed(Key.S))
            {
                settingsPanel.OnClickClose();
            }
            else
            {
                WorkPanel(input, focus, shift, ctrl, arrows: true);
            }
            return;
        }
        var picker = ui.themePanel;
        var pickerOpen = picker != null && picker.IsOpen;
        var win = ui.winPanel;
        var winUp = win != null && win.IsVisible();
        var gallery = ui.galleryPanel;
        var levels = ui.levelsPanel;
        var levelsOpen = levels != null && levels.IsOpen;
        // The gallery lies over everything: while it is up its keys are the only ones.
        if (gallery != null && gallery.IsOpen)
        {
            if (close || input.WasPressed(Key.G))
            {
                gallery.OnClickClose();
            }
            else if (input.WasPressed(Key.Left) || input.WasPressed(GamepadButton.DPadLeft))
            {
                gallery.Step(-1);
            }
            else if (input.WasPressed(Key.Right) || input.WasPressed(GamepadButton.DPadRight))
            {
                gallery.Step(1);
            }
            else
            {
                WorkPanel(input, focus, shift, ctrl, arrows: false);
            }
            return;
        }
        if (levelsOpen)
        {
            if (close || input.WasPressed(Key.L))
            {
                levels!.OnClickClose();
            }
            else if (input.WasPressed(Key.G))
            {
                levels!.OnClickGallery();
            }
            else
            {
                WorkPanel(input, focus, shift, ctrl, arrows: true);
            }
            return;
        }
        if (close)
        {
            if (pickerOpen)
            {
                picker!.OnClickExit();
            }
            else if (winUp)
            {
                // The win panel closes only by moving on; with the theme offered, closing it declines the offer.
                if (win!.IsOfferShown)
                {
                    win.OnClickNoThanks();
                }
                else
                {
                    win.OnClickNext();
                }
            }
            return;
        }
        if (input.WasPressed(Key.S) && !pickerOpen)
        {
            settingsPanel?.Open();
            return;
        }
        if (focus != null && !ctrl && Navigate(input, focus, shift))
        {
            return;
        }
        var enter = input.WasPressed(Key.Enter) && !ctrl;
        var press = input.WasPressed(Key.Space) || input.WasPressed(GamepadButton.A);
        if (enter || press)
        {
            // A ring on show presses what it is on; without one, Enter (and A) keeps its old meaning on the win panel.
            if (focus != null && focus.Activate())
            {
                return;
            }
            if ((enter || input.WasPressed(GamepadButton.A)) && winUp && !pickerOpen && !win!.IsOfferShown)
            {
                win.OnClickNext();
            }
            else if (press && focus != null)
            {
                // Nothing focused yet: the first press shows the ring, as a Tab would.
                focus.Step(1);
            }
            return;
        }
        // Between a finished level and its win panel the board's picture is on show: no key acts on the level.
        if (pickerOpen || winUp || ui.IsCompletePending)
        {
            return;
        }
        var undo = (ctrl && input.WasPressed(Key.Z) && !shift) || input.WasPressed(GamepadButton.LeftShoulder);
        var redo = (ctrl && (input.WasPressed(Key.Y) || (input.WasPressed(Key.Z) && shift))) || input.WasPressed(GamepadButton.RightShoulder);
        if (undo || redo)
        {
            // Undo and redo act only on a board nothing covers, whatever panel is up.
            if (focus == null || focus.IsBoardUncovered())
            {
                var level = GamePlayController.CurrentLevel;
                if (redo)
                {
                    level?.Redo();
                }
                else
                {
                    level?.Undo();
                }
            }
            return;
        }
        if (input.WasPressed(Key.H) || input.WasPressed(GamepadButton.X))
        {
            ui.mainPanel?.OnClickHint();
        }
        else if (input.WasPressed(Key.T) || input.WasPressed(GamepadButton.Y))
        {
            ui.mainPanel?.OnClickTheme();
        }
        else if (input.WasPressed(Key.R) && !ctrl)
        {
            GameManager.Instance?.Retry();
        }
        else if (input.WasPressed(Key.L))
        {
            levels?.Open();
        }
        else if (input.WasPressed(Key.G))
        {
            gallery?.Open();
        }
        else if (input.WasPressed(Key.D))
        {
            ui.mainPanel?.OnClickDaily();
        }
    }

    /// <summary>
    /// A panel over the game is worked as the board is: Tab (and the arrows, where the panel leaves them free) move
    /// the ring among its buttons, Space or Enter (A) press the one it is on, or show the ring when none is.
    /// </summary>
    private static void WorkPanel(InputState input, KeyboardFocus? focus, bool shift, bool ctrl, bool arrows)
    {
        if (focus == null || ctrl)
        {
            return;
        }
        if (arrows ? Navigate(input, focus, shift) : input.WasPressed(Key.Tab))
        {
            if (!arrows)
            {
                focus.Step(shift ? -1 : 1);
            }
            return;
        }
        if ((input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || input.WasPressed(GamepadButton.A)) && !focus.Activate())
        {
            focus.Step(1);
        }
    }

    /// <summary>Tab and the arrows (the D-pad, the stick) move the focus; true when one of them was pressed.</summary>
    private static bool Navigate(InputState input, KeyboardFocus focus, bool shift)
    {
        if (input.WasPressed(Key.Tab))
        {
            focus.Step(shift ? -1 : 1);
            return true;
        }
        var direction = Vector2.Zero;
        if (input.WasPressed(Key.Left) || input.WasPressed(GamepadButton.DPadLeft))
        {
            direction = -Vector2.UnitX;
        }
        else if (input.WasPressed(Key.Right) || input.WasPressed(GamepadButton.DPadRight))
        {
            direction = Vector2.UnitX;
        }
        else if (input.WasPressed(Key.Up) || input.WasPressed(GamepadButton.DPadUp))
        {
            direction = -Vector2.UnitY;
        }
        else if (input.WasPressed(Key.Down) || input.WasPressed(GamepadButton.DPadDown))
        {
            direction = Vector2.UnitY;
        }
        if (direction == Vector2.Zero)
        {
            return false;
        }
        focus.Toward(direction);
        return true;
    }
}
