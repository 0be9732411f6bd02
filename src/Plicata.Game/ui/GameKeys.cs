using System.Numerics;
using Plicata.Engine.Backend;
using Plicata.Engine.Input;
using Plicata.Engine.Scene;

/// <summary>
/// The keyboard's and the gamepad's way into the same controls the pointer reaches: H (X) hint, T (Y) themes, R
/// retry, Esc (B) closes the topmost panel, Enter presses the win panel's next control, F11 switches full screen;
/// Tab, Shift+Tab and the arrows (the D-pad or the stick) move the focus ring, Space or Enter (A) presses what it is
/// on (<see cref="KeyboardFocus"/>); Ctrl+Z takes the last move on the board back, Ctrl+Y or Ctrl+Shift+Z makes it
/// again. Board keys act only while a level is being played, never under an open panel.
/// </summary>
public class GameKeys : Component
{
    protected override void Update()
    {
        var input = world.Input;
        if (input.WasPressed(Key.F11) && world.Backend is IWindowControl window)
        {
            window.ToggleFullScreen();
        }
        var ui = UIMainManager.Instance;
        if (ui == null)
        {
            return;
        }
        var picker = ui.themePanel;
        var pickerOpen = picker != null && picker.IsOpen;
        var win = ui.winPanel;
        var winUp = win != null && win.IsVisible();
        if (input.WasPressed(Key.Escape) || input.WasPressed(GamepadButton.B))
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
        var focus = ui.focus;
        var ctrl = input.WasDown(Key.LeftControl) || input.WasDown(Key.RightControl);
        var shift = input.WasDown(Key.LeftShift) || input.WasDown(Key.RightShift);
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
