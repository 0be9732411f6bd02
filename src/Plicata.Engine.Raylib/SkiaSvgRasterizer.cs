using Plicata.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Plicata.Engine.Raylib;

/// <summary>Rasterizes SVG files through Svg.Skia into straight-alpha RGBA rows from the top.</summary>
public sealed class SkiaSvgRasterizer : ISvgRasterizer
{
    public SkiaSvgRasterizer()
    {
        SkiaRuntime.EnsureCompatible();
    }

    public byte[] Rasterize(string path, int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"Cannot rasterize '{path}' at {width} × {height} pixels.");
        }
        using var svg = new SKSvg();
        if (svg.Load(path) == null || svg.Picture == null)
        {
            throw new InvalidDataException($"'{path}' could not be read as SVG.");
        }
        var bounds = svg.Picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            throw new InvalidDataException($"'{path}' has an empty picture.");
        }
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / bounds.Width, height / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(svg.Picture);
            canvas.Flush();
        }
        var pixels = bitmap.Bytes;
        // Skia draws premultiplied; the window blends straight alpha.
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is > 0 and < 255)
            {
                pixels[i] = (byte)Math.Min(255, pixels[i] * 255 / a);
                pixels[i + 1] = (byte)Math.Min(255, pixels[i + 1] * 255 / a);
                pixels[i + 2] = (byte)Math.Min(255, pixels[i + 2] * 255 / a);
            }
        }
        return pixels;
    }
}
