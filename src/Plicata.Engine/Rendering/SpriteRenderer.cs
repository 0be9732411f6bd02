using System.Numerics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Rendering;

/// <summary>Whether a renderer draws everywhere, only inside sprite masks, or only outside them.</summary>
public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}

/// <summary>
/// Simple draws the sprite's mesh as it is; Sliced stretches the sprite's region over a quad of
/// <see cref="SpriteRenderer.size"/>; Tiled repeats the texture over that quad at the sprite's pixels per unit.
/// </summary>
public enum SpriteDrawMode
{
    Simple,
    Sliced,
    Tiled,
}

/// <summary>
/// Draws a sprite with the object's transform. Ordered against other renderers by its sorting group's order,
/// then its own <see cref="sortingOrder"/>, then creation order. Disabling the component hides it.
/// </summary>
public class SpriteRenderer : Component
{
    [NonSerialized] private Material? _instance;

    // The quad made for tiled and sliced drawing, rebuilt in place every frame it is drawn.
    [NonSerialized] internal Vector2[]? _sizedVertices;
    [NonSerialized] internal Vector2[]? _sizedUv;

    public Sprite? sprite;

    public Color color = Color.White;

    public bool flipX;

    public bool flipY;

    public SpriteDrawMode drawMode = SpriteDrawMode.Simple;

    /// <summary>Width and height in local units for tiled and sliced drawing.</summary>
    public Vector2 size = Vector2.One;

    public int sortingOrder;

    public SpriteMaskInteraction maskInteraction = SpriteMaskInteraction.None;

    /// <summary>The material shared with other renderers; null draws with the default one.</summary>
    public Material? sharedMaterial;

    /// <summary>
    /// This renderer's own material: made from the shared one on first use, so changing it touches no other
    /// renderer. Assigning sets both.
    /// </summary>
    public Material material
    {
        get
        {
            if (_instance == null)
            {
                _instance = sharedMaterial != null ? new Material(sharedMaterial) : new Material("Default");
                sharedMaterial = _instance;
            }
            return _instance;
        }
        set
        {
            _instance = value;
            sharedMaterial = value;
        }
    }
}
