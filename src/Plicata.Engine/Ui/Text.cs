using Plicata.Engine.Rendering;

namespace Plicata.Engine.Ui;

/// <summary>
/// A one-style label drawn in a TTF font inside its rectangle at <see cref="alignment"/>; lines break only at
/// "\n". <see cref="fontSize"/> is in canvas units, so text scales with the canvas.
/// </summary>
public class Text : Graphic
{
    public Text()
    {
        raycastTarget = false;
        color = new Color(0.2f, 0.2f, 0.2f, 1f);
    }

    public string text = "";

    /// <summary>Null draws in the bundled font.</summary>
    public Font? font;

    public float fontSize = 48f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;
}
