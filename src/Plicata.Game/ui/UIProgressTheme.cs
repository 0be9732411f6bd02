using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>The row of marks through the current theme's special levels, with the theme's name and icon.</summary>
public class UIProgressTheme : Component
{
    public Image? Icon;

    public Text? txtNameTheme;

    public Image[] ImageLevels = [];

    public int Current;

    /// <summary>Kept from the caller; the row draws from <see cref="Current"/> alone.</summary>
    public int Max;

    public void SetInfo(int idLevel, int count)
    {
        Current = idLevel;
        Max = count;
        for (var i = 0; i < ImageLevels.Length; i++)
        {
            // The level being played stays grey: only finished special levels are green.
            ImageLevels[i].color = i < Current ? LevelProgress.DoneColor : LevelProgress.PendingColor;
        }
        var game = GameManager.Instance;
        if (game?.Profile == null)
        {
            return;
        }
        var theme = game.GetCurrentTheme();
        if (txtNameTheme != null)
        {
            txtNameTheme.text = theme.Name;
        }
        if (Icon != null)
        {
            Icon.sprite = theme.Icon;
        }
    }
}
