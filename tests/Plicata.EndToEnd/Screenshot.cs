using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using SkiaSharp;

namespace Plicata.EndToEnd;

/// <summary>A decoded screenshot, sampled by window pixel, and where the demo's world points show in it.</summary>
public sealed class Screenshot : IDisposable
{
    private readonly SKBitmap _bitmap;
    private readonly Camera _camera;

    public Screenshot(string path)
    {
        _bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"'{path}' is not a readable PNG.");
        // The same camera as the demo's, in a headless world of the screenshot's size.
        var world = new World(new HeadlessBackend(_bitmap.Width, _bitmap.Height));
        _camera = world.CreateObject<Camera>("camera");
        _camera.transform.position = new Vector3(0f, 0f, -DemoScene.CameraDistance);
        _camera.fieldOfView = 60f;
    }

    public int Width => _bitmap.Width;

    public int Height => _bitmap.Height;

    public Color At(Vector2 pixel)
    {
        var c = _bitmap.GetPixel((int)MathF.Round(pixel.X), (int)MathF.Round(pixel.Y));
        return new Color(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);
    }

    public Color AtWorld(float x, float y) => At(_camera.WorldToScreenPoint(new Vector3(x, y, 0f)));

    public static bool Near(Color a, Color b, float tolerance = 0.1f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    public void Dispose() => _bitmap.Dispose();
}
