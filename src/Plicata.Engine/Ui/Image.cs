using Plicata.Engine.Rendering;

namespace Plicata.Engine.Ui;

/// <summary>
/// Draws a sprite's texture region stretched over the rectangle (or, with <see cref="preserveAspect"/>, the
/// largest centred fit of the sprite's shape); with no sprite, a plain rectangle of its colour.
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;

    public bool preserveAspect;
}
