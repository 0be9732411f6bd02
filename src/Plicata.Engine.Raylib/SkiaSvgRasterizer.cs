using System.Buffers;
using Plicata.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Rasterizes SVG files through Svg.Skia into straight-alpha RGBA rows from the top. Safe to call from several
/// threads at once: each call draws on its own surface.
/// </summary>
public sealed class SkiaSvgRasterizer : ISvgRasterizer
{
    public SkiaSvgRasterizer()
    {
        SkiaRuntime.EnsureCompatible();
    }

    /// <summary>
    /// The picture at width × height pixels. A file that breaks the picture rules (see <see cref="SvgPictureFile"/>)
    /// or a size beyond their bounds is an <see cref="SvgPictureException"/>.
    /// </summary>
    public byte[] Rasterize(string path, int width, int height)
    {
        SvgPictureFile.CheckRasterSize(path, width, height);
        var pixels = new byte[checked(width * height * 4)];
        RasterizeInto(path, width, height, pixels);
        return pixels;
    }

    /// <summary>
    /// Like <see cref="Rasterize"/>, into a buffer taken from <see cref="ArrayPool{T}.Shared"/> of at least
    /// <paramref name="capacity"/> bytes (at least width × height × 4; it may be longer), the pixels at its start;
    /// the caller gives it back to the pool once the pixels are uploaded.
    /// </summary>
    public byte[] RasterizePooled(string path, int width, int height, int capacity = 0)
    {
        SvgPictureFile.CheckRasterSize(path, width, height);
        var pixels = ArrayPool<byte>.Shared.Rent(Math.Max(capacity, checked(width * height * 4)));
        try
        {
            RasterizeInto(path, width, height, pixels);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(pixels);
            throw;
        }
        return pixels;
    }

    private static unsafe void RasterizeInto(string path, int width, int height, byte[] pixels)
    {
        // Drawn from the bytes the rules were checked on, so a file changed since the picture was loaded cannot
        // slip a reference past them.
        var file = SvgPictureFile.Read(path);
        using var svg = new SKSvg();
        using var stream = new MemoryStream(file.Bytes, writable: false);
        if (svg.Load(stream) == null || svg.Picture == null)
        {
            throw new InvalidDataException($"'{path}' could not be read as SVG.");
        }
        var bounds = svg.Picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            throw new InvalidDataException($"'{path}' has an empty picture.");
        }
        var length = width * height * 4;
        fixed (byte* data = pixels)
        {
            // Skia draws straight into the caller's buffer: no second copy of the pixels.
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using (var surface = SKSurface.Create(info, (IntPtr)data, width * 4))
            {
                if (surface == null)
                {
                    throw new InvalidDataException($"'{path}': no drawing surface of {width} × {height} pixels could be made.");
                }
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(svg.Picture);
                canvas.Flush();
            }
        }
        // Skia draws premultiplied; the window blends straight alpha.
        for (var i = 0; i < length; i += 4)
        {
            var a = pixels[i + 3];
            if (a is > 0 and < 255)
            {
                pixels[i] = (byte)Math.Min(255, pixels[i] * 255 / a);
                pixels[i + 1] = (byte)Math.Min(255, pixels[i + 1] * 255 / a);
                pixels[i + 2] = (byte)Math.Min(255, pixels[i + 2] * 255 / a);
            }
        }
    }
}
