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
        : this(SKBitmap.Decode(path) ?? throw new InvalidDataException($"'{path}' is not a readable PNG."))
    {
    }

    /// <summary>Takes the bitmap over.</summary>
    public Screenshot(SKBitmap bitmap)
    {
        _bitmap = bitmap;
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

    /// <summary>Writes the picture as a PNG, to be looked at after a failure.</summary>
    public void Save(string path)
    {
        using var stream = File.Create(path);
        _bitmap.Encode(stream, SKEncodedImageFormat.Png, 100);
    }

    /// <summary>A colour's relative luminance, 0 for black to 1 for white.</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>Every pixel of the box from <paramref name="min"/> to <paramref name="max"/>, both edges included, row by row.</summary>
    public List<Color> Pixels(Vector2 min, Vector2 max)
    {
        var list = new List<Color>();
        for (var y = (int)min.Y; y <= (int)max.Y; y++)
        {
            for (var x = (int)min.X; x <= (int)max.X; x++)
            {
                list.Add(At(new Vector2(x, y)));
            }
        }
        return list;
    }

    /// <summary>The median of each channel: the colour most of a box shows, such as a card behind its letters.</summary>
    public static Color Median(List<Color> pixels)
    {
        static float Mid(IEnumerable<float> values)
        {
            var sorted = values.Order().ToList();
            return sorted[sorted.Count / 2];
        }
        return new Color(Mid(pixels.Select(p => p.R)), Mid(pixels.Select(p => p.G)), Mid(pixels.Select(p => p.B)), 1f);
    }

    /// <summary>The largest difference of the two colours' channels.</summary>
    public static float ChannelDifference(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    /// <summary>The contrast ratio of two colours, from their relative luminance: 1 for equal colours, 21 for black on white.</summary>
    public static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// Mean difference of two screenshots' channels over a region, sampled every fourth pixel, leaving out
    /// <paramref name="moving"/>.
    /// </summary>
    public static float Difference(Screenshot a, Screenshot b, (Vector2 Min, Vector2 Max) region, (Vector2 Min, Vector2 Max)? moving = null)
    {
        var total = 0f;
        var count = 0;
        var x0 = (int)Math.Clamp(region.Min.X, 0, a.Width - 1);
        var x1 = (int)Math.Clamp(region.Max.X, 0, a.Width - 1);
        var y0 = (int)Math.Clamp(region.Min.Y, 0, a.Height - 1);
        var y1 = (int)Math.Clamp(region.Max.Y, 0, a.Height - 1);
        for (var y = y0; y <= y1; y += 4)
        {
            for (var x = x0; x <= x1; x += 4)
            {
                if (moving is { } m && x >= m.Min.X && x <= m.Max.X && y >= m.Min.Y && y <= m.Max.Y)
                {
                    continue;
                }
                var p = a.At(new Vector2(x, y));
                var q = b.At(new Vector2(x, y));
                total += (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B)) / 3f;
                count++;
            }
        }
        return count == 0 ? 0f : total / count;
    }

    /// <summary>
    /// Mean difference of the channels between the screenshot over <paramref name="min"/>..<paramref name="max"/>
    /// and the picture file drawn at that size, sampled every fourth pixel inside a margin of a tenth (which the
    /// edge's smoothing and a frame beside it stay out of).
    /// </summary>
    public float DifferenceFromPicture(Vector2 min, Vector2 max, string file)
    {
        var width = Math.Max(1, (int)MathF.Round(max.X - min.X));
        var height = Math.Max(1, (int)MathF.Round(max.Y - min.Y));
        var pixels = new Plicata.Engine.Raylib.SkiaSvgRasterizer().Rasterize(file, width, height);
        var total = 0f;
        var count = 0;
        for (var y = height / 10; y < height - height / 10; y += 4)
        {
            for (var x = width / 10; x < width - width / 10; x += 4)
            {
                var i = (y * width + x) * 4;
                var alpha = pixels[i + 3] / 255f;
                if (alpha < 0.99f)
                {
                    continue;
                }
                var seen = At(min + new Vector2(x + 0.5f, y + 0.5f));
                total += (MathF.Abs(seen.R - pixels[i] / 255f) + MathF.Abs(seen.G - pixels[i + 1] / 255f) + MathF.Abs(seen.B - pixels[i + 2] / 255f)) / 3f;
                count++;
            }
        }
        return count == 0 ? 1f : total / count;
    }

    public void Dispose() => _bitmap.Dispose();
}
