using Plicata.Engine.Rendering;

/// <summary>The theme catalogue, in playing order; an entry's position is its theme index.</summary>
public class ThemesData
{
    /// <summary>The picture of theme-picker cells that have no theme in the catalogue.</summary>
    public Sprite? spriteLockTheme;

    public List<ThemeData> List = [];

    /// <summary>The entry at <paramref name="idTheme"/> modulo the number of entries.</summary>
    public ThemeData GetThemeData(int idTheme) => List[idTheme % List.Count];
}
