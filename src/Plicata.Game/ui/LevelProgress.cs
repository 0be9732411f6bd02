using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>One step mark of the normal progress bar.</summary>
public class LevelProgress : Component
{
    /// <summary>The colour of a step reached or being played.</summary>
    public static readonly Color DoneColor = new(0f, 1f, 0f, 1f);

    /// <summary>The colour of a step still ahead.</summary>
    public static readonly Color PendingColor = new(0.5f, 0.5f, 0.5f, 1f);

    public Image? img;

    /// <summary>Shows the step when <paramref name="show"/>; grey ahead of the level being played (state below 0), green otherwise.</summary>
    public void SetInfo(int state, bool show)
    {
        sceneObject.SetActive(show);
        if (img != null)
        {
            img.color = state < 0 ? PendingColor : DoneColor;
        }
    }
}
