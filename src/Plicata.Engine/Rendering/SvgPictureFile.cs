using System.Buffers;
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;

namespace Plicata.Engine.Rendering;

/// <summary>
/// An SVG file read whole into memory under the rules every picture the game draws keeps: at most
/// <see cref="MaxFileBytes"/> long, no DTD, a view box of at most <see cref="MaxSide"/> units a side and
/// <see cref="MaxArea"/> in all, and nothing it refers to outside itself. The renderer follows an href or a CSS
/// url() to any file it can open, so a picture may name only its own elements ("#id") or carry its data inline
/// ("data:"). Anything else is an <see cref="SvgPictureException"/> naming the file.
/// </summary>
public sealed partial class SvgPictureFile
{
    /// <summary>The longest picture file read, in bytes: far above any drawn picture, far below what would exhaust memory.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>The longest side a picture may declare or be rasterized at, in units (pixels at scale 1).</summary>
    public const int MaxSide = 8192;

    /// <summary>The largest area a picture may declare or be rasterized at: 64 MB of RGBA pixels.</summary>
    public const long MaxArea = 4096L * 4096;

    private SvgPictureFile(string path, byte[] bytes, float viewBoxWidth, float viewBoxHeight)
    {
        Path = path;
        Bytes = bytes;
        ViewBoxWidth = viewBoxWidth;
        ViewBoxHeight = viewBoxHeight;
    }

    /// <summary>The full path the file was read from.</summary>
    public string Path { get; }

    /// <summary>The file's bytes as they were checked; render these rather than reading the file again.</summary>
    public byte[] Bytes { get; }

    /// <summary>The view box's width, 0 when the root element has none.</summary>
    public float ViewBoxWidth { get; }

    /// <summary>The view box's height, 0 when the root element has none.</summary>
    public float ViewBoxHeight { get; }

    /// <summary>Reads and checks <paramref name="path"/>; an <see cref="SvgPictureException"/> for the first rule it breaks.</summary>
    public static SvgPictureFile Read(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        byte[] bytes;
        try
        {
            bytes = ReadBounded(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SvgPictureException(full, "cannot be read (" + e.Message + ")");
        }
        var (width, height) = Scan(full, bytes);
        return new SvgPictureFile(full, bytes, width, height);
    }

    /// <summary>Refuses a raster of width × height pixels beyond the bounds, naming <paramref name="path"/>.</summary>
    public static void CheckRasterSize(string path, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxArea)
        {
            throw new SvgPictureException(path, $"cannot be rasterized at {width} × {height} pixels (at most {MaxSide} a side and {MaxArea} pixels in all)");
        }
    }

    // Read through the stream, not by the length the folder reports: a file that grows while it is read stops at the
    // bound. Every level's pictures are read behind the splash, so a file of the length the folder reports is read
    // straight into an array of that length; only one that turns out longer goes the slow way.
    private static byte[] ReadBounded(string full)
    {
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        byte[] start = [];
        if (stream.CanSeek)
        {
            if (stream.Length > MaxFileBytes)
            {
                throw new SvgPictureException(full, $"is {stream.Length} bytes long; a picture may be at most {MaxFileBytes} bytes");
            }
            start = new byte[stream.Length];
            var got = stream.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            if (got < start.Length)
            {
                return start[..got];
            }
            if (stream.ReadByte() < 0)
            {
                return start;
            }
            stream.Seek(start.Length, SeekOrigin.Begin);
        }
        using var memory = new MemoryStream();
        memory.Write(start);
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                memory.Write(buffer, 0, read);
                if (memory.Length > MaxFileBytes)
                {
                    throw new SvgPictureException(full, $"is more than {MaxFileBytes} bytes long; a picture may be at most {MaxFileBytes} bytes");
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return memory.ToArray();
    }

    private static (float Width, float Height) Scan(string full, byte[] bytes)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        float width = 0, height = 0;
        var root = true;
        var inStyle = false;
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), settings);
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (root)
                        {
                            if (reader.LocalName != "svg")
                            {
                                throw new SvgPictureException(full, "is not an SVG picture");
                            }
                            (width, height) = ViewBox(full, reader.GetAttribute("viewBox"));
                            root = false;
                        }
                        CheckAttributes(full, reader);
                        inStyle = reader.LocalName == "style" && !reader.IsEmptyElement;
                        break;
                    case XmlNodeType.EndElement:
                        inStyle = false;
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA when inStyle:
                        // Only style sheets read URLs out of text; elsewhere a url( is just words.
                        CheckStyleText(full, reader.Value);
                        break;
                    case XmlNodeType.ProcessingInstruction when reader.Name == "xml-stylesheet":
                        throw new SvgPictureException(full, "names an outside style sheet (<?xml-stylesheet?>); a picture may refer only to its own elements");
                }
            }
        }
        catch (XmlException e)
        {
            throw new SvgPictureException(full, "is not readable SVG (" + e.Message + ")");
        }
        if (root)
        {
            throw new SvgPictureException(full, "is not an SVG picture");
        }
        return (width, height);
    }

    private static (float Width, float Height) ViewBox(string full, string? text)
    {
        var box = text?.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (box is not { Length: 4 }
            || !float.TryParse(box[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
            || !float.TryParse(box[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var h))
        {
            return (0f, 0f);
        }
        if (!float.IsFinite(w) || !float.IsFinite(h) || w > MaxSide || h > MaxSide || (double)w * h > MaxArea)
        {
            throw new SvgPictureException(full, $"declares a view box of {box[2]} × {box[3]}; a picture may be at most {MaxSide} a side and {MaxArea} in all");
        }
        return (w, h);
    }

    private static void CheckAttributes(string full, XmlReader reader)
    {
        if (!reader.MoveToFirstAttribute())
        {
            return;
        }
        do
        {
            var value = reader.Value;
            // href in any namespace: plain (SVG 2), xlink:href (SVG 1.1), or a prefix of the author's own.
            if (reader.LocalName == "href" && !IsOwnReference(value))
            {
                throw Outside(full, value);
            }
            CheckUrls(full, value);
        }
        while (reader.MoveToNextAttribute());
        reader.MoveToElement();
    }

    private static void CheckStyleText(string full, string text)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            throw new SvgPictureException(full, "imports an outside style sheet (@import); a picture may refer only to its own elements");
        }
        CheckUrls(full, text);
    }

    private static void CheckUrls(string full, string text)
    {
        if (!text.Contains("url", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }
        foreach (Match m in CssUrl().Matches(text))
        {
            var target = m.Groups["target"].Value;
            if (!IsOwnReference(target))
            {
                throw Outside(full, target);
            }
        }
    }

    private static bool IsOwnReference(string value)
    {
        var v = value.Trim();
        return v.StartsWith('#') || v.StartsWith("data:", StringComparison.OrdinalIgnoreCase);
    }

    private static SvgPictureException Outside(string full, string reference)
    {
        var shown = reference.Length > 80 ? reference[..80] + "…" : reference;
        return new SvgPictureException(full, $"refers to '{shown.Trim()}' outside itself; a picture may refer only to its own elements (\"#id\") or to data: URIs");
    }

    // url(target), url('target') or url("target"), with CSS's optional blanks.
    [GeneratedRegex(@"url\s*\(\s*(?<quote>['""]?)(?<target>.*?)\k<quote>\s*\)", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex CssUrl();
}
