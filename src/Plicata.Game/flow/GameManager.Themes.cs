using Plicata.Engine.Rendering;

// The theme operations: the current theme, icons, locking and unlocking, and the background.
public partial class GameManager
{
    private ThemesData Themes => GameConfig?.ThemeData ?? EmptyThemes;

    private static readonly ThemesData EmptyThemes = new();

    /// <summary>The theme whose lists are being played.</summary>
    public ThemeData GetCurrentTheme() => Themes.GetThemeData(Profile?.IdTheme ?? 0);

    public Sprite? GetThemeIcon(int idTheme) => Themes.GetThemeData(idTheme).Icon;

    public Sprite? GetThemeBackground(int idTheme) => Themes.GetThemeData(idTheme).Background;

    /// <summary>A fresh cursor at the start of the current theme's normal levels.</summary>
    public LevelInfo GetLevelInfo()
    {
        var theme = GetCurrentTheme();
        return new LevelInfo
        {
            Type = TypeLevel.Normal,
            IdLevel = 0,
            IsDone = false,
            LevelNormals = [.. theme.LevelNormals],
            LevelSpecials = [.. theme.LevelSpecials],
        };
    }

    /// <summary>Theme mode lasts while some theme is still locked.</summary>
    public void CheckTypeUnlock()
    {
        IsTypeUnlockSkin = false;
        if (Profile == null)
        {
            return;
        }
        foreach (var state in Profile.ThemesState)
        {
            if (state == 0)
            {
                IsTypeUnlockSkin = true;
                return;
            }
        }
    }

    /// <summary>
    /// Applies the background at start-up: on special levels the played theme's, otherwise the chosen theme's
    /// (the lowest theme with a nonzero state when the chosen one is locked).
    /// </summary>
    public void GetTheme()
    {
        if (Profile == null)
        {
            return;
        }
        if (Profile.LevelInfo.Type == TypeLevel.Special)
        {
            SetTheme(GetCurrentTheme().Background);
            return;
        }
        var states = Profile.ThemesState;
        if (Profile.ActivateTheme < states.Length && states[Profile.ActivateTheme] == 0)
        {
            for (var i = states.Length - 1; i >= 0; i--)
            {
                if (states[i] != 0)
                {
                    Profile.ActivateTheme = i;
                }
            }
        }
        ChangeTheme(Profile.ActivateTheme);
    }

    /// <summary>Shows <paramref name="background"/> behind the board.</summary>
    public void SetTheme(Sprite? background)
    {
        var image = GamePlayController?.background;
        if (image != null)
        {
            image.sprite = background;
        }
    }

    /// <summary>Unlocks and chooses theme <paramref name="id"/>; saved at the next save point.</summary>
    public void ChangeTheme(int id)
    {
        if (Profile == null || id < 0 || id >= Profile.ThemesState.Length || id >= Themes.List.Count)
        {
            return;
        }
        Profile.ThemesState[id] = 1;
        Profile.ActivateTheme = id;
        SetTheme(Themes.List[id].Background);
        // The picker, while up, keeps every background the player may go back to; elsewhere only the one shown stays.
        if (UIMainManager.Instance?.themePanel is not { IsOpen: true })
        {
            PicturePreparer.ReleaseBackgrounds(world, Themes, Themes.List[id].Background);
        }
        UIMainManager.Instance?.themePanel?.SetInfo();
    }

    /// <summary>Marks theme <paramref name="id"/> as earned but not unlocked (-1).</summary>
    public void UnlockTheme(int id)
    {
        if (Profile == null || id < 0 || id >= Profile.ThemesState.Length)
        {
            return;
        }
        Profile.ThemesState[id] = -1;
    }
}
