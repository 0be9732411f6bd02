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
            if (stored != null && IsUsable(stored))
            {
                Profile = stored;
            }
            else
            {
                KeepAside(text);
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

    /// <summary>Writes the profile under <see cref="ProfileKey"/> and flushes the store; nothing before the profile exists.</summary>
    public void SaveData()
    {
        if (Profile == null)
        {
            return;
        }
        Preferences.SetString(ProfileKey, JsonRecord.ToJson(Profile));
        Preferences.Save();
    }

    private int ThemeCount => GameConfig?.ThemeData?.List.Count ?? 0;

    // A record the level cursor can walk without running off its lists; anything else is treated as damaged.
    private static bool IsUsable(PlayerProfile profile)
    {
        var cursor = profile.LevelInfo;
        if (cursor == null || cursor.LevelNormals == null || cursor.LevelSpecials == null || profile.ThemesState == null)
        {
            return false;
        }
        if (cursor.LevelNormals.Count == 0 || cursor.LevelSpecials.Count == 0 || cursor.IdLevel < 0)
        {
            return false;
        }
        var list = cursor.Type == TypeLevel.Normal ? cursor.LevelNormals : cursor.LevelSpecials;
        return Enum.IsDefined(cursor.Type) && cursor.IdLevel < list.Count && profile.IdTheme >= 0 && profile.ActivateTheme >= 0
            && profile.Level >= 1;
    }

    private void KeepAside(string text)
    {
        var key = UnreadableProfileKey;
        for (var n = 2; Preferences.HasKey(key); n++)
        {
            key = UnreadableProfileKey + "." + n.ToString(CultureInfo.InvariantCulture);
        }
        Preferences.SetString(key, text);
        Log.Warning($"The stored profile could not be read; kept it under \"{key}\" and started a new profile.");
    }

    // Themes added to the catalogue after the profile was made start locked; a chosen theme that no longer has a
    // state falls back to the starting theme.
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
        if (profile.ActivateTheme >= profile.ThemesState.Length || profile.ActivateTheme >= count)
        {
            profile.ActivateTheme = 0;
        }
    }
}
