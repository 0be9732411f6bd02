using System.Collections.Concurrent;
using Plicata.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Rasterizes SVG files into straight-alpha RGBA rows from the top, each read by <see cref="SvgShapeReader"/> or, when
/// it uses what that reader does not know, by Svg.Skia. Each file is read, checked and parsed once per rasterizer, the
/// first time it is asked for; its drawing is kept (a native Skia recording, a few kilobytes) and played back for
/// every size after that, so drawing a picture again allocates no managed memory for its document. Safe to call from
/// several threads at once: each call draws on its own surface.
/// </summary>
public sealed class SkiaSvgRasterizer : ISvgRasterizer, IDisposable
{
    private readonly ConcurrentDictionary<string, Lazy<Drawing>> _drawings = new(StringComparer.Ordinal);
    private readonly bool _readsShapes;
    private int _parses;
    private int _shapeReads;

    public SkiaSvgRasterizer()
        : this(readsShapes: true)
    {
    }

    /// <param name="readsShapes">
    /// False sends every file to Svg.Skia, as the shape reader does for a file it does not take: the drawing the
    /// reader's own must match.
    /// </param>
    internal SkiaSvgRasterizer(bool readsShapes)
    {
        SkiaRuntime.EnsureCompatible();
        _readsShapes = readsShapes;
    }

    /// <summary>How many files this rasterizer has parsed (a file that failed counts each time it was tried).</summary>
    public int Parses => Volatile.Read(ref _parses);

    /// <summary>How many of <see cref="Parses"/> the shape reader took, so Svg.Skia never saw them.</summary>
    internal int ShapeReads => Volatile.Read(ref _shapeReads);

    /// <summary>
    /// Reads, checks and parses <paramref name="path"/> unless that was done already, so a later rasterization only
    /// draws. A file that breaks the picture rules is an <see cref="SvgPictureException"/>, one Skia cannot read an
    /// <see cref="InvalidDataException"/>; neither is kept, so the next call tries again.
    /// </summary>
    public void Load(string path) => DrawingOf(path);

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
    /// Like <see cref="Rasterize"/>, into <paramref name="pixels"/> (at least width × height × 4 bytes; it may be
    /// longer), the pixels at its start.
    /// </summary>
    public void RasterizeInto(string path, int width, int height, byte[] pixels) => RasterizeInto(path, width, height, pixels.AsSpan());

    /// <summary>Like <see cref="Rasterize"/>, into the start of <paramref name="pixels"/> (native memory, say).</summary>
    public void RasterizeInto(string path, int width, int height, Span<byte> pixels)
    {
        SvgPictureFile.CheckRasterSize(path, width, height);
        var length = checked(width * height * 4);
        if (pixels.Length < length)
        {
            throw new ArgumentException($"A buffer of {pixels.Length} bytes cannot hold {width} × {height} pixels.", nameof(pixels));
        }
        Draw(DrawingOf(path), path, width, height, pixels);
    }

    public void Dispose()
    {
        foreach (var entry in _drawings.Values)
        {
            if (entry.IsValueCreated)
            {
                entry.Value.Picture.Dispose();
            }
        }
        _drawings.Clear();
    }

    // Keyed by the path as given (the textures' paths are full already), so drawing a kept picture allocates nothing.
    private Drawing DrawingOf(string path)
    {
        if (_drawings.TryGetValue(path, out var kept) && kept.IsValueCreated)
        {
            return kept.Value;
        }
        var entry = _drawings.GetOrAdd(path, p => new Lazy<Drawing>(() => Parse(p), LazyThreadSafetyMode.ExecutionAndPublication));
        try
        {
            return entry.Value;
        }
        catch
        {
            // A failed parse is not kept: the next call reads the file again and reports what is wrong then.
            _drawings.TryRemove(new KeyValuePair<string, Lazy<Drawing>>(path, entry));
            throw;
        }
    }

    private Drawing Parse(string path)
    {
        Interlocked.Increment(ref _parses);
        // Drawn from the bytes the rules were checked on, so a file changed since it was checked cannot slip a
        // reference past them.
        var file = SvgPictureFile.Read(path);
        // The game's own pictures are plain shapes, read straight into a recording; Svg.Skia's document would cost
        // a hundred times the file in managed memory. Anything the reader does not know goes to Svg.Skia.
        if (_readsShapes && SvgShapeReader.Read(file.Bytes, out var shapeBounds) is { } shapes)
        {
            Interlocked.Increment(ref _shapeReads);
            return new Drawing(shapes, shapeBounds);
        }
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
        // Recorded again into a picture of its own, so the parsed document can go while the drawing stays.
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(bounds);
        canvas.DrawPicture(svg.Picture);
        return new Drawing(recorder.EndRecording(), bounds);
    }

    private static unsafe void Draw(Drawing drawing, string path, int width, int height, Span<byte> pixels)
    {
        var bounds = drawing.Bounds;
        var length = width * height * 4;
        fixed (byte* data = pixels)
        {
            // Skia draws straight into the caller's buffer: no second copy of the pixels. A canvas over a bitmap
            // that wraps the buffer takes a tenth of the managed memory a surface's does (its canvas is kept in
            // a table of the objects the surface owns).
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var bitmap = new SKBitmap();
            if (!bitmap.InstallPixels(info, (IntPtr)data, width * 4))
            {
                throw new InvalidDataException($"'{path}': no drawing surface of {width} × {height} pixels could be made.");
            }
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / bounds.Width, height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(drawing.Picture);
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

    private sealed record Drawing(SKPicture Picture, SKRect Bounds);
}
