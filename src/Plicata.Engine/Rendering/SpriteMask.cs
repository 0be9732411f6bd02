using Plicata.Engine.Scene;

namespace Plicata.Engine.Rendering;

/// <summary>
/// A shape that renderers with <see cref="SpriteMaskInteraction.VisibleInsideMask"/> are clipped to (and those with
/// VisibleOutsideMask are cut out of). A mask is never drawn itself. It acts on the renderers of its own sorting
/// group (the nearest one above it), or on the renderers outside any group when it has none; several masks in one
/// scope add up. Texture pixels with alpha below <see cref="alphaCutoff"/> are outside the shape.
/// </summary>
public class SpriteMask : Component
{
    public Sprite? sprite;

    public float alphaCutoff = 0.2f;
}
