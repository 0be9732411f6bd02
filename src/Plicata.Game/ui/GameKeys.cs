using Plicata.Engine.Backend;
using Plicata.Engine.Input;
using Plicata.Engine.Scene;

/// <summary>
/// The keyboard's way into the same controls the pointer reaches: H hint, T themes, R retry, L the level select,
/// G the gallery (Left and Right step through it), D the daily puzzle, S settings, Esc closes the topmost panel,
/// Enter presses the win panel's next control. F11 switches full screen in the window's own input step; here the
/// settings follow what it did. Board keys act only while a level is being played, never under an open panel.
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
        // The settings screen lies over every other panel: Esc and S close it, and no other key acts under it.
        var settingsPanel = ui.settingsPanel;
        if (settingsPanel != null && settingsPanel.IsVisible())
        {
            if (input.WasPressed(Key.Escape) || input.WasPressed(Key.S))
            {
                settingsPanel.OnClickClose();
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
            if (input.WasPressed(Key.Escape) || input.WasPressed(Key.G))
            {
                gallery.OnClickClose();
            }
            else if (input.WasPressed(Key.Left))
            {
                gallery.Step(-1);
            }
            else if (input.WasPressed(Key.Right))
            {
                gallery.Step(1);
            }
            return;
        }
        if (levelsOpen)
        {
            if (input.WasPressed(Key.Escape) || input.WasPressed(Key.L))
            {
                levels!.OnClickClose();
            }
            else if (input.WasPressed(Key.G))
            {
                levels!.OnClickGallery();
            }
            return;
        }
        if (input.WasPressed(Key.Escape))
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
        if (input.WasPressed(Key.Enter))
        {
            if (winUp && !pickerOpen && !win!.IsOfferShown)
            {
                win.OnClickNext();
            }
            return;
        }
        // Between a finished level and its win panel the board's picture is on show: no key acts on the level.
        if (pickerOpen || winUp || ui.IsCompletePending)
        {
            return;
        }
        if (input.WasPressed(Key.H))
        {
            ui.mainPanel?.OnClickHint();
        }
        else if (input.WasPressed(Key.T))
        {
            ui.mainPanel?.OnClickTheme();
        }
        else if (input.WasPressed(Key.R))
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
}
