using System.Globalization;
using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;
using Plicata.Engine.Ui;

/// <summary>
/// The player's settings, one set per world: the effects' volume, reduced motion, high contrast, full screen and
/// ad-free play. Each is kept in the preference store under a key of its own beside the profile (the mute choice
/// stays under <see cref="GameSounds.MuteKey"/>); --reduced-motion and --high-contrast turn theirs on for a run
/// without storing it. A stored value that does not read is dropped with one warning and the default is used.
/// </summary>
public sealed partial class GameSettings
{
    public const string VolumeKey = "Settings.Volume";
    public const string ReducedMotionKey = "Settings.ReducedMotion";
    public const string HighContrastKey = "Settings.HighContrast";
    public const string FullScreenKey = "Settings.FullScreen";
    public const string AdFreeKey = "Settings.AdFree";

    public const string ReducedMotionOption = "--reduced-motion";
    public const string HighContrastOption = "--high-contrast";

    /// <summary>Starts the line logged when a setting changes; the setting's name and its new value follow.</summary>
    public const string ChangedLogPrefix = "Setting ";

    /// <summary>The volume's step on the settings screen.</summary>
    public const float VolumeStep = 0.1f;

    public const float DefaultVolume = 1f;

    /// <summary>What the effects' own volumes are multiplied by, from 0 to 1.</summary>
    public float Volume { get; private set; } = DefaultVolume;

    public bool ReducedMotion { get; private set; }

    public bool HighContrast { get; private set; }

    public bool FullScreen { get; private set; }

    public bool AdFree { get; private set; }

    /// <summary>The set of the current world (or of no world, for a part run without one).</summary>
    public static GameSettings Current => EngineServices.Current.State.Get<GameSettings>();

    public static GameSettings Of(World world) => world.State<GameSettings>();

    /// <summary>Volume as the screen shows it: "70%".</summary>
    public string VolumeText => ((int)MathF.Round(Volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Reads the stored settings of <paramref name="world"/>'s store, then the command line's switches, and puts them in force.</summary>
    public static GameSettings Load(World world, IReadOnlyList<string>? commandLine)
    {
        var settings = Of(world);
        var store = world.Preferences;
        if (ReadVolume(store) is { } volume)
        {
            settings.Volume = volume;
        }
        settings.ReducedMotion = ReadSwitch(store, ReducedMotionKey);
        settings.HighContrast = ReadSwitch(store, HighContrastKey);
        settings.FullScreen = ReadSwitch(store, FullScreenKey);
        settings.AdFree = ReadSwitch(store, AdFreeKey);
        foreach (var arg in commandLine ?? [])
        {
            if (arg == ReducedMotionOption)
            {
                settings.ReducedMotion = true;
            }
            else if (arg == HighContrastOption)
            {
                settings.HighContrast = true;
            }
        }
        MotionPreference.Of(world).IsReduced = settings.ReducedMotion;
        return settings;
    }

    /// <summary>Sets the volume (kept between 0 and 1, on the screen's steps), stores it and logs it.</summary>
    public void SetVolume(World world, float volume)
    {
        Volume = MathF.Round(Math.Clamp(volume, 0f, 1f) / VolumeStep) * VolumeStep;
        Store(world, VolumeKey, Volume.ToString("0.##", CultureInfo.InvariantCulture), "Volume", VolumeText);
    }

    public void SetReducedMotion(World world, bool on)
    {
        ReducedMotion = on;
        MotionPreference.Of(world).IsReduced = on;
        StoreSwitch(world, ReducedMotionKey, "ReducedMotion", on);
    }

    public void SetHighContrast(World world, bool on)
    {
        HighContrast = on;
        StoreSwitch(world, HighContrastKey, "HighContrast", on);
    }

    public void SetFullScreen(World world, bool on)
    {
        FullScreen = on;
        StoreSwitch(world, FullScreenKey, "FullScreen", on);
    }

    public void SetAdFree(World world, bool on)
    {
        AdFree = on;
        StoreSwitch(world, AdFreeKey, "AdFree", on);
    }

    /// <summary>The line logged when the setting <paramref name="name"/> takes <paramref name="value"/>.</summary>
    public static string ChangedLogLine(string name, string value) => ChangedLogPrefix + name + " " + value;

    public static string SwitchText(bool on) => on ? "on" : "off";

    private static void StoreSwitch(World world, string key, string name, bool on) =>
        Store(world, key, on ? "true" : "false", name, SwitchText(on));

    private static void Store(World world, string key, string stored, string name, string shown)
    {
        world.Preferences.SetString(key, stored);
        world.Preferences.SaveInBackground();
        // Written once the frame that shows the new state is drawn, for whoever waits on it from outside.
        Log.InfoWhenDrawn(ChangedLogLine(name, shown));
    }

    private static float? ReadVolume(PreferenceStore store)
    {
        if (!store.HasKey(VolumeKey))
        {
            return null;
        }
        var text = store.GetString(VolumeKey).Trim();
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var volume) && float.IsFinite(volume) && volume >= 0f && volume <= 1f)
        {
            return volume;
        }
        Drop(store, VolumeKey, "a number from 0 to 1");
        return null;
    }

    private static bool ReadSwitch(PreferenceStore store, string key)
    {
        if (!store.HasKey(key))
        {
            return false;
        }
        if (bool.TryParse(store.GetString(key).Trim(), out var on))
        {
            return on;
        }
        Drop(store, key, "true or false");
        return false;
    }

    // Dropped from memory; the next save leaves it out of the file. The value is not repeated: the name says where to look.
    private static void Drop(PreferenceStore store, string key, string expected)
    {
        Log.Warning($"Settings: {key} in prefs.json is not {expected}; it is dropped and the default is used.");
        store.DeleteKey(key);
    }
}
