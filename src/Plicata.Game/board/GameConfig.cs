using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

/// <summary>
/// The game's configuration asset: the fold speed, the materials the board switches to, the fold-line template
/// and the mask picture. Loaded once from content and shared by every level.
/// </summary>
public class GameConfig
{
    /// <summary>Put on a level's full picture when the level completes.</summary>
    public Material? _MatComplete;

    /// <summary>Put on attachment view sprites when they start.</summary>
    public Material? Mat_Default;

    /// <summary>Fold speed factor: a plate turns 180 × Speed degrees per second.</summary>
    public float Speed = 5f;

    /// <summary>Template of the fold-line visual; its root carries the <see cref="Line"/>.</summary>
    public Line? prefabLine;

    public Sprite? spriteMask;

    /// <summary>The theme catalogue.</summary>
    public ThemesData? ThemeData;

    /// <summary>A new fold line under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public Line GetLine(Transform parent)
    {
        if (prefabLine == null)
        {
            throw new InvalidOperationException("The game configuration has no fold-line template.");
        }
        return parent.sceneObject.world.Instantiate(prefabLine, parent);
    }

    /// <summary>A new mask sprite under <paramref name="parent"/>, at its world position with no rotation.</summary>
    public SpriteRenderer GetMask(Transform parent)
    {
        var world = parent.sceneObject.world;
        var mask = world.CreateObject("MASK");
        mask.transform.SetParent(parent, true);
        mask.transform.position = parent.position;
        mask.transform.rotation = System.Numerics.Quaternion.Identity;
        var renderer = mask.AddComponent<SpriteRenderer>();
        renderer.sprite = spriteMask;
        renderer.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        return renderer;
    }
}
