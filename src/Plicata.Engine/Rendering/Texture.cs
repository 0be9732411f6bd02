using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;

namespace Plicata.Engine.Rendering;

/// <summary>
/// An engine handle to an image: an id, a size in pixels and where its pixels come from (RGBA bytes in memory, a
/// PNG file or an SVG file). The backend uploads it lazily the first time it is drawn; headless runs never need
/// the pixels. Rows run from the top of the image.
/// </summary>
public sealed partial class Texture
{
    private static int _nextId;

    /// <summary>
    /// A texture of the given size. With <paramref name="rgba"/> it holds its own pixels; without, a name that is
    /// the path of an existing .png or .svg file makes that file its source (the pictures loader names textures so).
    /// </summary>
    public Texture(string name, int width, int height, byte[]? rgba = null)
        : this(name, width, height, rgba, rgba != null ? TextureSource.Pixels : GuessSource(name), rgba != null ? null : GuessPath(name))
    {
    }

    private Texture(string name, int width, int height, byte[]? rgba, TextureSource source, string? sourcePath)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"Texture '{name}' has a size of {width} × {height} pixels; both must be at least 1.");
        }
        if (rgba != null && rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' has {rgba.Length} bytes, not {width} × {height} × 4.", nameof(rgba));
        }
        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Source = source;
        SourcePath = sourcePath;
    }

    /// <summary>Unique within the process; backends key their uploaded copies by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, rows from the top; null for a texture the backend loads from its file.</summary>
    public byte[]? Pixels { get; }

    public TextureSource Source { get; }

    /// <summary>The full path of the PNG or SVG file for file textures.</summary>
    public string? SourcePath { get; }

    /// <summary>Slot for the backend's own handle of the uploaded texture.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Smooth (bilinear) sampling when true, nearest-pixel when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>
    /// The picture's size is in the UI's reference units (a 1080 × 1920 screen), as an icon's is: a window backend
    /// rasterizes it at that size scaled as the UI is, so no finer than the window shows it, and again when the
    /// window grows.
    /// </summary>
    public bool UiSized { get; set; }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba) => new(name, width, height, rgba);

    /// <summary>A one-colour texture of one pixel.</summary>
    public static Texture Solid(string name, Color color) =>
        new(name, 1, 1, [ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A)]);

    /// <summary>A PNG file texture; its size is read from the file's header, not decoded.</summary>
    public static Texture FromPngFile(string path)
    {
        var full = Path.GetFullPath(path);
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(full))
        {
            if (stream.Read(header) != 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[12] != (byte)'I' || header[15] != (byte)'R')
            {
                throw new InvalidDataException($"'{full}' is not a PNG file (no PNG signature and header chunk).");
            }
        }
        var width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return new Texture(full, width, height, null, TextureSource.PngFile, full);
    }

    /// <summary>
    /// An SVG file texture rasterized at width × height pixels; with no size given, the document's own size
    /// (its width and height, else its view box) times <paramref name="scale"/>.
    /// </summary>
    public static Texture FromSvgFile(string path, int? width = null, int? height = null, float scale = 1f)
    {
        var full = Path.GetFullPath(path);
        if (width is null || height is null)
        {
            var (w, h) = ReadSvgSize(full);
            width ??= Math.Max(1, (int)MathF.Round(w * scale));
            height ??= Math.Max(1, (int)MathF.Round(h * scale));
        }
        return new Texture(full, width.Value, height.Value, null, TextureSource.SvgFile, full);
    }

    /// <summary>The size an SVG document declares, in its user units.</summary>
    public static (float Width, float Height) ReadSvgSize(string path)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(path, settings);
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg")
            {
                continue;
            }
            var w = Length(reader.GetAttribute("width"));
            var h = Length(reader.GetAttribute("height"));
            if (w > 0 && h > 0)
            {
                return (w, h);
            }
            var box = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (box is { Length: 4 }
                && float.TryParse(box[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var bw)
                && float.TryParse(box[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var bh)
                && bw > 0 && bh > 0)
            {
                return (bw, bh);
            }
            throw new InvalidDataException($"'{path}' gives no size: its <svg> element has neither width and height nor a view box.");
        }
        throw new InvalidDataException($"'{path}' has no <svg> element.");
    }

    public override string ToString() => $"{Name} ({Width}×{Height}, {Source})";

    private static float Length(string? text)
    {
        if (text == null)
        {
            return 0f;
        }
        var m = NumberPrefix().Match(text);
        return m.Success && float.TryParse(m.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && !text.EndsWith('%') ? v : 0f;
    }

    [GeneratedRegex(@"^\s*[0-9]*\.?[0-9]+([eE][-+]?[0-9]+)?")]
    private static partial Regex NumberPrefix();

    private static TextureSource GuessSource(string name)
    {
        if (!File.Exists(name))
        {
            return TextureSource.None;
        }
        return Path.GetExtension(name).ToLowerInvariant() switch
        {
            ".png" => TextureSource.PngFile,
            ".svg" => TextureSource.SvgFile,
            _ => TextureSource.None,
        };
    }

    private static string? GuessPath(string name) => GuessSource(name) == TextureSource.None ? null : Path.GetFullPath(name);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
