using Plicata.Engine.Rendering;

/// <summary>The theme catalogue, in playing order; an entry's position is its theme index.</summary>
public class ThemesData
{
    /// <summary>The picture of theme-picker cells that have no theme in the catalogue.</summary>
    public Sprite? spriteLockTheme;

    public List<ThemeData> List = [];

    /// <summary>
    /// The entry at <paramref name="idTheme"/> modulo the number of entries. The theme before the first (the progress
    /// bar's "previous" icon while theme 0 is played) is the last entry, not an index off the list.
    /// </summary>
    public ThemeData GetThemeData(int idTheme)
    {
        var i = idTheme % List.Count;
        return List[i < 0 ? i + List.Count : i];
    }
}
