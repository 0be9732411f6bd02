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
        _renderer.enabled = sprite != null;
        if (sprite == null)
        {
            return;
        }
        var cameraPosition = viewCamera.transform.position;
        var distance = MathF.Max(0.1f, depth - cameraPosition.Z);
        var viewHeight = 2f * distance * MathF.Tan(viewCamera.fieldOfView * MathF.PI / 360f);
        var viewWidth = viewHeight * Math.Max(1, world.ScreenWidth) / Math.Max(1, world.ScreenHeight);
        var bounds = sprite.bounds;
        var spriteWidth = MathF.Max(1e-4f, bounds.width);
        var spriteHeight = MathF.Max(1e-4f, bounds.height);
        var textureAspect = sprite.texture is { } t && t.Height > 0 ? t.Width / (float)t.Height : spriteWidth / spriteHeight;
        // Cover: the picture keeps its shape and overflows the view on one side rather than leaving a bar.
        var width = MathF.Max(viewWidth, viewHeight * textureAspect);
        var height = width / textureAspect;
        transform.position = new Vector3(cameraPosition.X, cameraPosition.Y, depth);
        transform.localScale = new Vector3(width / spriteWidth, height / spriteHeight, 1f);
    }
}
