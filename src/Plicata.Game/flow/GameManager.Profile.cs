using System.Globalization;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;

// Reading and writing the profile, and the repairs a stored profile may need before it is used.
public partial class GameManager
{
    /// <summary>The preference-store key of the profile.</summary>
    public const string ProfileKey = "Profile";

    /// <summary>Where stored profile text that cannot be used is kept, so a damaged profile is never simply lost.</summary>
    public const string UnreadableProfileKey = "Profile.unreadable";

    private PreferenceStore Preferences => world.Preferences;

    /// <summary>Reads the stored profile or makes a new one, then computes the mode and applies the theme.</summary>
    public void LoadProfile()
    {
        var text = Preferences.GetString(ProfileKey);
        Profile = null;
        if (ThemeCount == 0)
        {
            // Every profile operation indexes the catalogue; without one there is nothing to play.
            Log.Error("GameManager.LoadProfile: the theme catalogue is empty.");
            return;
        }
        if (!string.IsNullOrEmpty(text))
        {
            var stored = JsonRecord.FromJson<PlayerProfile>(text);
            var fault = stored == null ? "it does not read as a profile" : Fault(stored);
            if (fault == null)
            {
                Profile = stored;
            }
            else
            {
                KeepAside(text, fault);
            }
        }
        if (Profile == null)
        {
            Profile = new PlayerProfile { Level = 1, IdTheme = 1 };
            Profile.LevelInfo = GetLevelInfo();
            Profile.ThemesState = new int[ThemeCount];
            Profile.ThemesState[0] = 1;
            Profile.ActivateTheme = 0;
        }
        else
        {
            FitToCatalogue(Profile);
        }
        CheckTypeUnlock();
        GetTheme();
    }

    /// <summary>Writes the profile under <see cref="ProfileKey"/> and saves the store in the background; nothing before the profile exists.</summary>
    public void SaveData() => SaveProfile(now: false);

    // Saved before this returns: the window is losing the focus, or the game is closing.
    private void SaveDataNow() => SaveProfile(now: true);

    private void SaveProfile(bool now)
    {
        if (Profile == null)
        {
            return;
        }
        Preferences.SetString(ProfileKey, JsonRecord.ToJson(Profile));
        if (now)
        {
            Preferences.Save();
        }
        else
        {
            // Written on a worker: the disk's flush must not hold up the level swap's frame.
            Preferences.SaveInBackground();
        }
    }

    private int ThemeCount => GameConfig?.ThemeData?.List.Count ?? 0;

    // What makes a stored record unusable, or null when the game can play it. Besides a cursor that can walk its
    // lists, every value must be one the game itself could have written against this catalogue: a theme state of
    // 0, -1 or 1, no more states than themes, theme indices inside the catalogue (the played theme may stand one
    // past its end, where a one-theme catalogue starts), and level ids the collection holds. Anything else is
    // kept aside whole rather than guessed at.
    private string? Fault(PlayerProfile profile)
    {
        var cursor = profile.LevelInfo;
        if (cursor == null || cursor.LevelNormals == null || cursor.LevelSpecials == null || profile.ThemesState == null)
        {
            return "a part of it is missing";
        }
        if (cursor.LevelNormals.Count == 0 || cursor.LevelSpecials.Count == 0)
        {
            return "a level list is empty";
        }
        if (!Enum.IsDefined(cursor.Type))
        {
            return $"the level type {(int)cursor.Type} is unknown";
        }
        var list = cursor.Type == TypeLevel.Normal ? cursor.LevelNormals : cursor.LevelSpecials;
        if (cursor.IdLevel < 0 || cursor.IdLevel >= list.Count)
        {
            return $"the level cursor {cursor.IdLevel} is outside its list";
        }
        if (profile.Level < 1)
        {
            return $"the level counter {profile.Level} is below 1";
        }
        var themes = ThemeCount;
        if (profile.ThemesState.Length > themes)
        {
            return $"it has {profile.ThemesState.Length} theme states for {themes} themes";
        }
        for (var i = 0; i < profile.ThemesState.Length; i++)
        {
            if (profile.ThemesState[i] is not (0 or -1 or 1))
            {
                return $"theme state {i} is {profile.ThemesState[i]}";
            }
        }
        if (profile.IdTheme < 0 || profile.IdTheme > themes)
        {
            return $"the played theme {profile.IdTheme} is outside the catalogue";
        }
        if (profile.ActivateTheme < 0 || profile.ActivateTheme >= themes)
        {
            return $"the chosen theme {profile.ActivateTheme} is outside the catalogue";
        }
        var levels = LevelCollection?.Levels.Count ?? 0;
        if (levels > 0)
        {
            foreach (var id in cursor.LevelNormals.Concat(cursor.LevelSpecials))
            {
                if (id < 1 || id > levels)
                {
                    return $"the level id {id} is not in the collection of {levels}";
                }
            }
        }
        return null;
    }

    private void KeepAside(string text, string fault)
    {
        var key = UnreadableProfileKey;
        for (var n = 2; Preferences.HasKey(key); n++)
        {
            key = UnreadableProfileKey + "." + n.ToString(CultureInfo.InvariantCulture);
        }
        Preferences.SetString(key, text);
        Log.Warning($"The stored profile cannot be used ({fault}); kept it under \"{key}\" and started a new profile.");
    }

    // Themes added to the catalogue after the profile was made start locked.
    private void FitToCatalogue(PlayerProfile profile)
    {
        var count = ThemeCount;
        if (profile.ThemesState.Length < count)
        {
            var grown = new int[count];
            Array.Copy(profile.ThemesState, grown, profile.ThemesState.Length);
            Log.Info($"The theme catalogue grew from {profile.ThemesState.Length} to {count} themes; the new ones start locked.");
            profile.ThemesState = grown;
        }
    }
}
