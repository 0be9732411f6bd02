/// <summary>
/// The player's persisted progress: the cursor into the theme being played, the global level counter, one state
/// per theme (0 locked, -1 earned but not unlocked, 1 unlocked) and the chosen theme. Stored as one compact JSON
/// record whose keys follow the field order below.
/// </summary>
[Serializable]
public class PlayerProfile
{
    public LevelInfo LevelInfo;

    /// <summary>Catalogue index of the theme whose lists are being played.</summary>
    public int IdTheme;

    /// <summary>The global level counter shown as "Level {0}"; starts at 1.</summary>
    public int Level;

    public int[] ThemesState = [];

    /// <summary>Catalogue index of the chosen theme, whose background is shown.</summary>
    public int ActivateTheme;

    public PlayerProfile()
    {
        LevelInfo = new LevelInfo();
        IdTheme = 0;
    }
}
