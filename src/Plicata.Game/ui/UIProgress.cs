/*
 * Refreshes a theme's level bar from a level record, then sets the neighbouring icons if a profile
 * is loaded.
 */
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>The bar of steps through the current theme's normal levels, between the previous and the next theme's icons.</summary>
public class UIProgress : Component
{
    public Image? imgThemePrev;

    public Image? imgThemeNext;

    public List<LevelProgress> ListLevels = [];

    public int Current;

    public int Max;

    public void SetInfo(LevelInfo levelInfo)
    {
        Current = levelInfo.IdLevel;
        Max = levelInfo.LevelNormals.Count;
        for (var i = 0; i < ListLevels.Count; i++)
        {
            // Passes the signed distance from step to current level: with Current 2, steps 0 to 3
            // get 2, 1, 0 and -1. With Max 3, step 3 also gets false.
            ListLevels[i].SetInfo(Current - i, i < Max);
        }
        var game = GameManager.Instance;
        if (game?.Profile == null)
        {
            return;
        }
        var idTheme = game.Profile.IdTheme;
        if (imgThemePrev != null)
        {
            imgThemePrev.sprite = game.GetThemeIcon(idTheme - 1);
        }
        if (imgThemeNext != null)
        {
            imgThemeNext.sprite = game.GetThemeIcon(idTheme);
        }
    }
}
