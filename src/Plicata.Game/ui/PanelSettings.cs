using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;

/// <summary>
/// The settings screen over the game: the sound effects on or off and their volume, reduced motion, high contrast,
/// full screen and ad-free play. Each switch shows its state in its own label and changes the setting at once
/// (<see cref="GameSettings"/>); the M and F11 keys change the same settings, and the screen follows them while it
/// is up. It opens from the HUD's gear or the S key and closes from its own close control, Esc or S.
/// </summary>
public class PanelSettings : BaseUI
{
    /// <summary>The colour of a switch that is on, and of its label: white on a dark green, 5.9:1.</summary>
    public static readonly Color OnFill = new(0.1f, 0.45f, 0.25f, 1f);
    public static readonly Color OffFill = new(0.86f, 0.87f, 0.9f, 1f);

    public Text? txtSound;
    public Text? txtVolume;
    public Text? txtReducedMotion;
    public Text? txtHighContrast;
    public Text? txtFullScreen;
    public Text? txtAdFree;

    [NonSerialized] private GameSounds? _sounds;
    [NonSerialized] private float _shownVolume = -1f;

    private GameSounds? Sounds => _sounds != null && !_sounds.IsDestroyed ? _sounds : _sounds = world.FindObjectOfType<GameSounds>();

    private GameSettings Settings => GameSettings.Of(world);

    /// <summary>Shows the screen with every switch as it stands.</summary>
    public void Open()
    {
        if (IsVisible())
        {
            return;
        }
        Refresh();
        Show();
    }

    public void OnClickClose() => Hide();

    public void OnClickSound()
    {
        if (Sounds is { } sounds)
        {
            sounds.SetMuted(!sounds.IsMuted);
        }
        Refresh();
    }

    public void OnClickVolumeDown() => StepVolume(-1);

    public void OnClickVolumeUp() => StepVolume(1);

    public void OnClickReducedMotion()
    {
        Settings.SetReducedMotion(world, !Settings.ReducedMotion);
        Refresh();
    }

    public void OnClickHighContrast()
    {
        Settings.SetHighContrast(world, !Settings.HighContrast);
        Settings.ApplyLook(world);
        Refresh();
    }

    public void OnClickFullScreen()
    {
        var settings = Settings;
        settings.SetFullScreen(world, !settings.FullScreen);
        settings.ApplyWindow(world);
        // The window may refuse (a display with no full-screen mode): the switch says what the window did.
        if (world.Backend is IWindowControl window && window.IsFullScreen != settings.FullScreen)
        {
            settings.SetFullScreen(world, window.IsFullScreen);
        }
        Refresh();
    }

    public void OnClickAdFree()
    {
        Settings.SetAdFree(world, !Settings.AdFree);
        Settings.ApplyAds(world);
        Refresh();
    }

    private void StepVolume(int direction)
    {
        var settings = Settings;
        var next = Math.Clamp(settings.Volume + direction * GameSettings.VolumeStep, 0f, 1f);
        if (MathF.Abs(next - settings.Volume) > 1e-4f)
        {
            settings.SetVolume(world, next);
        }
        Refresh();
    }

    protected override void LateUpdate()
    {
        // The M and F11 keys and the HUD's sound control change the same settings while the screen is up.
        Refresh();
    }

    /// <summary>Brings every switch's label and colour in line with the settings; writes only what changed.</summary>
    public void Refresh()
    {
        var settings = Settings;
        ShowSwitch(txtSound, !(Sounds?.IsMuted ?? false));
        ShowSwitch(txtReducedMotion, settings.ReducedMotion);
        ShowSwitch(txtHighContrast, settings.HighContrast);
        ShowSwitch(txtFullScreen, settings.FullScreen);
        ShowSwitch(txtAdFree, settings.AdFree);
        if (txtVolume != null && settings.Volume != _shownVolume)
        {
            _shownVolume = settings.Volume;
            txtVolume.text = settings.VolumeText;
        }
    }

    /// <summary>The state a switch's label shows: "On" or "Off".</summary>
    public static string SwitchLabel(bool on) => on ? "On" : "Off";

    private static void ShowSwitch(Text? label, bool on)
    {
        if (label == null)
        {
            return;
        }
        var text = SwitchLabel(on);
        if (label.text == text)
        {
            return;
        }
        label.text = text;
        label.color = on ? Color.White : MainSceneBuilder.Ink;
        if (label.transform.parent?.sceneObject.GetComponent<Image>() is { } pill)
        {
            pill.color = on ? OnFill : OffFill;
        }
    }
}
