using System.Globalization;
using System.Xml;
using Plicata.Engine.Rendering;

/// <summary>
/// Gives the texture of a picture file. Without a rasterizer the texture carries the SVG's size and its path as
/// its name, and the backend draws it from there; a backend that rasterizes in memory can pass its own function.
/// </summary>
public static class PictureLoader
{
    /// <summary>A texture named by the SVG's full path, sized from its viewBox (or width and height).</summary>
    public static Texture FromSvgHeader(string fullPath)
    {
        var width = 256;
        var height = 256;
        try
        {
            using var reader = XmlReader.Create(fullPath, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            if (reader.MoveToContent() == XmlNodeType.Element && reader.LocalName == "svg")
            {
                var viewBox = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                if (viewBox is { Length: 4 }
                    && float.TryParse(viewBox[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                    && float.TryParse(viewBox[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var h))
                {
                    width = Math.Max(1, (int)MathF.Round(w));
                    height = Math.Max(1, (int)MathF.Round(h));
                }
            }
            else
            {
                throw new LevelFormatException(fullPath, "is not an SVG picture");
            }
        }
        catch (XmlException e)
        {
            throw new LevelFormatException(fullPath, "is not readable SVG (" + e.Message + ")");
        }
        return new Texture(fullPath, width, height);
    }

    /// <summary>A one-pixel texture of a plain colour, for a sheet given as a colour.</summary>
    public static Texture Solid(string name, Color color)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Texture(name, 1, 1, [B(color.R), B(color.G), B(color.B), B(color.A)]);
    }
}
