using System.Globalization;

/// <summary>One level as the level select lists it: where it stands in play order and how far the profile got.</summary>
/// <param name="Id">The level's id in the collection.</param>
/// <param name="Theme">The catalogue index of the theme that lists it.</param>
/// <param name="Position">Its place in the theme's play order: the normal levels, then the special ones.</param>
/// <param name="Special">True for one of the theme's special levels.</param>
/// <param name="Finished">The profile has played past it.</param>
/// <param name="Current">It is the level the profile plays now.</param>
/// <param name="OpenedBy">The level played just before it, whose finish opens it; 0 for the very first.</param>
public sealed record LevelEntry(int Id, int Theme, int Position, bool Special, bool Finished, bool Current, int OpenedBy)
{
    public bool Locked => !Finished && !Current;

    public string Name => "Level " + Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>How a locked level is opened, in the words its row shows.</summary>
    public string OpenCaption => OpenedBy > 0
        ? "Finish level " + OpenedBy.ToString(CultureInfo.InvariantCulture) + " to open"
        : "Opens as you play";
}

/// <summary>
/// Which of the catalogue's levels a profile has finished, reads it only: themes are played in catalogue order
/// from entry 1 (entry 0 only lists levels in a catalogue of one theme), a theme's normal levels then its special
/// ones. Every theme before the one being played is finished; in it, the levels before the profile's cursor; once
/// no theme is locked, all of them, and the level the global counter points at is the current one.
/// </summary>
public static class LevelMap
{
    /// <summary>The catalogue indices the level select has a page for, in play order.</summary>
    public static List<int> ListedThemes(ThemesData themes) =>
        themes.List.Count <= 1 ? [.. Enumerable.Range(0, themes.List.Count)] : [.. Enumerable.Range(1, themes.List.Count - 1)];

    /// <summary>The levels of theme <paramref name="theme"/> in play order, as <paramref name="profile"/> stands.</summary>
    public static List<LevelEntry> Page(ThemesData themes, int theme, PlayerProfile profile, bool isTypeUnlockSkin, int levelCount)
    {
        var entries = new List<LevelEntry>();
        if (theme < 0 || theme >= themes.List.Count)
        {
            return entries;
        }
        var data = themes.List[theme];
        var playing = isTypeUnlockSkin && theme == profile.IdTheme;
        // The theme being played goes by the lists its cursor copied when the theme began.
        var normals = playing ? profile.LevelInfo.LevelNormals : data.LevelNormals;
        var specials = playing ? profile.LevelInfo.LevelSpecials : data.LevelSpecials;
        var cursor = profile.LevelInfo.Type == TypeLevel.Normal ? profile.LevelInfo.IdLevel : normals.Count + profile.LevelInfo.IdLevel;
        var currentId = CurrentId(profile, isTypeUnlockSkin, levelCount);
        var before = LastOf(themes, theme);
        var all = normals.Concat(specials).ToList();
        for (var p = 0; p < all.Count; p++)
        {
            var id = all[p];
            bool finished;
            bool current;
            if (isTypeUnlockSkin)
            {
                var earned = theme < profile.ThemesState.Length && profile.ThemesState[theme] != 0;
                finished = earned || theme < profile.IdTheme || (playing && (profile.LevelInfo.IsDone || p < cursor));
                current = playing && !finished && p == cursor;
            }
            else
            {
                // In free mode the themes' levels are all behind; a one-theme catalogue never played its lists, so
                // there the counter tells how far the player got.
                finished = themes.List.Count > 1 || profile.Level > levelCount || id < profile.Level;
                current = id == currentId;
            }
            entries.Add(new LevelEntry(id, theme, p, p >= normals.Count, finished, current, p == 0 ? before : all[p - 1]));
        }
        return entries;
    }

    /// <summary>Every finished level of the listed themes, in play order: the gallery's pictures.</summary>
    public static List<LevelEntry> Finished(ThemesData themes, PlayerProfile profile, bool isTypeUnlockSkin, int levelCount) =>
        [.. ListedThemes(themes).SelectMany(t => Page(themes, t, profile, isTypeUnlockSkin, levelCount)).Where(e => e.Finished)];

    /// <summary>True when the profile has finished level <paramref name="id"/> in some listed theme.</summary>
    public static bool IsFinished(ThemesData themes, PlayerProfile profile, bool isTypeUnlockSkin, int levelCount, int id) =>
        Finished(themes, profile, isTypeUnlockSkin, levelCount).Exists(e => e.Id == id);

    /// <summary>The page the level select opens on: the theme being played, or in free mode the current level's.</summary>
    public static int PageOfPlay(ThemesData themes, PlayerProfile profile, bool isTypeUnlockSkin, int levelCount)
    {
        var listed = ListedThemes(themes);
        if (listed.Count == 0)
        {
            return 0;
        }
        if (isTypeUnlockSkin)
        {
            var at = listed.IndexOf(profile.IdTheme);
            return at >= 0 ? at : 0;
        }
        var id = CurrentId(profile, isTypeUnlockSkin, levelCount);
        var found = listed.FindIndex(t => themes.List[t].LevelNormals.Contains(id) || themes.List[t].LevelSpecials.Contains(id));
        return found >= 0 ? found : listed.Count - 1;
    }

    /// <summary>The id of the level the profile plays now, as the game manager picks it.</summary>
    public static int CurrentId(PlayerProfile profile, bool isTypeUnlockSkin, int levelCount)
    {
        if (isTypeUnlockSkin)
        {
            var info = profile.LevelInfo;
            var list = info.Type == TypeLevel.Normal ? info.LevelNormals : info.LevelSpecials;
            return info.IdLevel >= 0 && info.IdLevel < list.Count ? list[info.IdLevel] : 0;
        }
        return levelCount > 0 ? (Math.Max(0, profile.Level - 1) % levelCount) + 1 : profile.Level;
    }

    // The last level of the listed theme before this one: its finish opens this theme's first level.
    private static int LastOf(ThemesData themes, int theme)
    {
        var listed = ListedThemes(themes);
        var at = listed.IndexOf(theme);
        if (at <= 0)
        {
            return 0;
        }
        var previous = themes.List[listed[at - 1]];
        return previous.LevelSpecials.Count > 0 ? previous.LevelSpecials[^1] : previous.LevelNormals.LastOrDefault();
    }
}
