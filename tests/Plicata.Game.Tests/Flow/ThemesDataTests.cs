/*
 * Checks that a theme id past either end of the catalogue wraps round into it.
 */
namespace Plicata.Game.Tests.Flow;

public sealed class ThemesDataTests
{
    /// <summary>
    /// With three themes, 7 wraps to 1 and -1 to 2; C#'s % alone would leave -1 negative.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 7, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(3, -1, 2)]
    [InlineData(1, -1, 0)]
    public void Theme_lookup_wraps_by_the_catalogue_size(int count, int id, int expectedEntry)
    {
        var themes = new ThemesData();
        for (var i = 0; i < count; i++)
        {
            themes.List.Add(new ThemeData { Name = "t" + i });
        }

        Assert.Same(themes.List[expectedEntry], themes.GetThemeData(id));
    }
}
