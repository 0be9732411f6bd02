using System.Numerics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Rendering;

/// <summary>A ray in world space: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its forward vector, its up vector up on the screen and its right vector to
/// the right. Screen points are window pixels, y down from the top-left corner.
/// </summary>
public class Camera : Component
{
    /// <summary>The vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    private float Aspect => world.ScreenHeight > 0 ? (float)world.ScreenWidth / world.ScreenHeight : 1f;

    /// <summary>The ray from the camera through a window pixel.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var w = Math.Max(1, world.ScreenWidth);
        var h = Math.Max(1, world.ScreenHeight);
        var ndcX = 2f * pixel.X / w - 1f;
        var ndcY = 1f - 2f * pixel.Y / h;
        var tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var direction = transform.forward + transform.right * (ndcX * tan * Aspect) + transform.up * (ndcY * tan);
        return new Ray(transform.position, Vector3.Normalize(direction));
    }

    /// <summary>The window pixel a world point shows at (for a point in front of the camera).</summary>
    public Vector2 WorldToScreenPoint(Vector3 point)
    {
        var offset = point - transform.position;
        var depth = Vector3.Dot(offset, transform.forward);
        if (depth <= 1e-6f)
        {
            depth = 1e-6f;
        }
        var tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var ndcX = Vector3.Dot(offset, transform.right) / (depth * tan * Aspect);
        var ndcY = Vector3.Dot(offset, transform.up) / (depth * tan);
        return new Vector2((ndcX + 1f) * 0.5f * world.ScreenWidth, (1f - ndcY) * 0.5f * world.ScreenHeight);
    }

    /// <summary>A window pixel as viewport coordinates: 0..1 from the bottom-left corner.</summary>
    public Vector2 ScreenToViewportPoint(Vector2 pixel) =>
        new(pixel.X / Math.Max(1, world.ScreenWidth), 1f - pixel.Y / Math.Max(1, world.ScreenHeight));
}
