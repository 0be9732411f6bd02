using Plicata.Engine.Rendering;

/// <summary>One theme of the catalogue: its name, its two ordered lists of level ids, its icon and its background.</summary>
[Serializable]
public class ThemeData
{
    /// <summary>Shown on the HUD while the theme's special levels are played.</summary>
    public string Name = "";

    /// <summary>1-based ids into the level collection, in playing order; never empty.</summary>
    public List<int> LevelNormals = [];

    /// <summary>1-based ids into the level collection, in playing order; never empty.</summary>
    public List<int> LevelSpecials = [];

    public Sprite? Icon;

    public Sprite? Background;
}
