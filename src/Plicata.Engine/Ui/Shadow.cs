using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>Draws a copy of the graphic on the same object in <see cref="effectColor"/>, offset by <see cref="effectDistance"/> canvas units, behind it.</summary>
public class Shadow : Component
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in the graphic's own units (y up): (4, -4) is below and to the right.</summary>
    public Vector2 effectDistance = new(4f, -4f);

    /// <summary>The shadow's alpha is multiplied by the graphic's.</summary>
    public bool useGraphicAlpha = true;
}
