using System.Numerics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Rendering;

/// <summary>A ray in world space: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the plane z = <paramref name="z"/>, if it does in front of its origin.</summary>
    public bool TryIntersectPlaneZ(float z, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Z) < 1e-8f)
        {
            return false;
        }
        var t = (z - Origin.Z) / Direction.Z;
        if (t < 0f)
        {
            return false;
        }
        point = GetPoint(t);
        return true;
    }
}

/// <summary>
/// A perspective camera looking along its forward vector, its up vector up on the screen and its right vector to
/// the right, so the usual camera at (0, 0, -d) with no rotation shows +x on the right and +y at the top. Screen
/// points are window pixels, y down from the top-left corner (<see cref="FlipY"/> converts to and from y up);
/// viewport points run 0..1 from the bottom-left.
/// </summary>
public class Camera : Component
{
    /// <summary>The vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>The colour the window is cleared to before the scene is drawn.</summary>
    public Color backgroundColor = new(0.12f, 0.12f, 0.14f, 1f);

    /// <summary>
    /// The window rectangle (pixels, y down) the view is framed on: the vertical field of view spans its height and
    /// the camera's axis meets the window at its centre; its width plays no part. The scene still draws over the
    /// whole window at that scale. Empty (the default): the whole window.
    /// </summary>
    public Rect frame;

    /// <summary>The height in window pixels that the vertical field of view spans.</summary>
    public float frameHeightPixels => frame.height > 0f ? frame.height : Math.Max(1, world.ScreenHeight);

    /// <summary>The window pixel the camera's axis passes through.</summary>
    public Vector2 frameCenterPixels => frame.height > 0f
        ? new Vector2(frame.x + frame.width * 0.5f, frame.y + frame.height * 0.5f)
        : new Vector2(Math.Max(1, world.ScreenWidth) * 0.5f, Math.Max(1, world.ScreenHeight) * 0.5f);

    private float Width => Math.Max(1, world.ScreenWidth);

    private float Height => Math.Max(1, world.ScreenHeight);

    private float TanHalfFov => MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathF.PI / 180f);

    /// <summary>
    /// World to clip space for row vectors (System.Numerics order): x and y over w are -1..1 with +x to the right
    /// and +y to the top of the window, w is the depth along the forward vector, z over w is -1 at the near plane
    /// and 1 at the far one.
    /// </summary>
    public Matrix4x4 viewProjectionMatrix
    {
        get
        {
            var right = transform.right;
            var up = transform.up;
            var forward = transform.forward;
            var eye = transform.position;
            var view = new Matrix4x4(
                right.X, up.X, forward.X, 0f,
                right.Y, up.Y, forward.Y, 0f,
                right.Z, up.Z, forward.Z, 0f,
                -Vector3.Dot(eye, right), -Vector3.Dot(eye, up), -Vector3.Dot(eye, forward), 1f);
            var n = nearClipPlane;
            var f = farClipPlane;
            var tan = TanHalfFov;
            var h = frameHeightPixels;
            var c = frameCenterPixels;
            // The frame's height maps to the field of view; its centre shifts the view off the window's middle.
            var projection = new Matrix4x4(
                h / (tan * Width), 0f, 0f, 0f,
                0f, h / (tan * Height), 0f, 0f,
                2f * c.X / Width - 1f, 1f - 2f * c.Y / Height, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
            return view * projection;
        }
    }

    /// <summary>The ray from the camera through a window pixel.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var half = frameHeightPixels * 0.5f;
        var c = frameCenterPixels;
        var tan = TanHalfFov;
        var across = (pixel.X - c.X) / half * tan;
        var upward = (c.Y - pixel.Y) / half * tan;
        var direction = transform.forward + transform.right * across + transform.up * upward;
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
        var scale = frameHeightPixels * 0.5f / (depth * TanHalfFov);
        var c = frameCenterPixels;
        return new Vector2(c.X + Vector3.Dot(offset, transform.right) * scale, c.Y - Vector3.Dot(offset, transform.up) * scale);
    }

    /// <summary>A window pixel as viewport coordinates: 0..1 from the bottom-left corner.</summary>
    public Vector2 ScreenToViewportPoint(Vector2 pixel) =>
        new(pixel.X / Math.Max(1, world.ScreenWidth), 1f - pixel.Y / Math.Max(1, world.ScreenHeight));

    /// <summary>Viewport coordinates (0..1 from the bottom-left) as a window pixel.</summary>
    public Vector2 ViewportToScreenPoint(Vector2 viewport) =>
        new(viewport.X * world.ScreenWidth, (1f - viewport.Y) * world.ScreenHeight);

    /// <summary>Converts between y-down window pixels and y-up pixels from the bottom-left; the same call goes both ways.</summary>
    public static Vector2 FlipY(Vector2 pixel, int screenHeight) => new(pixel.X, screenHeight - pixel.Y);
}
