using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// Draws the theme background behind the board. Canvases draw over the scene, so the background image keeps the
/// picture the themes give it but is not drawn itself; a sprite renderer far behind the board shows that picture,
/// scaled every frame to cover the camera's whole view whatever the window's shape and the level's zoom.
/// </summary>
public class BackgroundView : Component
{
    /// <summary>Drawn before every renderer of the board.</summary>
    public const int SortingOrder = -1000;

    public Image? image;

    public Camera? viewCamera;

    /// <summary>World z of the background plane, behind the board at z = 0.</summary>
    public float depth = 20f;

    [NonSerialized] private SpriteRenderer? _renderer;

    protected override void Awake()
    {
        _renderer = GetComponent<SpriteRenderer>() ?? sceneObject.AddComponent<SpriteRenderer>();
        _renderer.sortingOrder = SortingOrder;
    }

    protected override void LateUpdate()
    {
        if (_renderer == null || image == null || viewCamera == null)
        {
            return;
        }
        image.enabled = false;
        var sprite = image.sprite;
        _renderer.sprite = sprite;
        // The image's tint is the picture's (high contrast darkens it).
        _renderer.color = image.color;
        _renderer.enabled = sprite != null;
        if (sprite == null)
        {
            return;
        }
        // The window's corners on the background's plane: the camera may be framed off the window's middle.
        var w = Math.Max(1, world.ScreenWidth);
        var h = Math.Max(1, world.ScreenHeight);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(0f, 0f), new(w, 0f), new(w, h), new(0f, h)])
        {
            if (!viewCamera.ScreenPointToRay(corner).TryIntersectPlaneZ(depth, out var point))
            {
                return;
            }
            min = Vector2.Min(min, new Vector2(point.X, point.Y));
            max = Vector2.Max(max, new Vector2(point.X, point.Y));
        }
        var viewWidth = max.X - min.X;
        var viewHeight = max.Y - min.Y;
        var middle = (min + max) / 2f;
        var bounds = sprite.bounds;
        var spriteWidth = MathF.Max(1e-4f, bounds.width);
        var spriteHeight = MathF.Max(1e-4f, bounds.height);
        var textureAspect = sprite.texture is { } t && t.Height > 0 ? t.Width / (float)t.Height : spriteWidth / spriteHeight;
        // Cover: the picture keeps its shape and overflows the view on one side rather than leaving a bar.
        var width = MathF.Max(viewWidth, viewHeight * textureAspect);
        var height = width / textureAspect;
        transform.position = new Vector3(middle.X, middle.Y, depth);
        transform.localScale = new Vector3(width / spriteWidth, height / spriteHeight, 1f);
    }
}
