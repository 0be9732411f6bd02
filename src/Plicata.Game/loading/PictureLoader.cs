using System.Collections.Concurrent;
using Plicata.Engine.Rendering;

/// <summary>
/// Gives the texture of a picture file. Without a rasterizer the texture carries the SVG's size and its path as
/// its name, and the backend draws it from there; a backend that rasterizes in memory can pass its own function.
/// </summary>
public static class PictureLoader
{
    /// <summary>
    /// A texture named by the SVG's full path, sized from its viewBox. Every picture the game, the checker and the
    /// contact sheet draw comes through here, so this is where a picture that refers outside itself, is too long or
    /// declares too large a size is refused, with a format error naming the file.
    /// </summary>
    public static Texture FromSvgHeader(string fullPath)
    {
        var svg = Read(fullPath);
        var width = 256;
        var height = 256;
        if (svg.ViewBoxWidth > 0f && svg.ViewBoxHeight > 0f)
        {
            width = Math.Max(1, (int)MathF.Round(svg.ViewBoxWidth));
            height = Math.Max(1, (int)MathF.Round(svg.ViewBoxHeight));
        }
        return new Texture(fullPath, width, height);
    }

    /// <summary>
    /// The picture file's checked bytes, or a format error naming it. Levels share their pictures, and the catalogue
    /// asks for each level's: a file read once is kept (its bytes, a few KB) and read and checked again only when the
    /// folder gives it another length or time of writing.
    /// </summary>
    public static SvgPictureFile Read(string fullPath)
    {
        var info = new FileInfo(fullPath);
        var stamp = info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
        if (info.Exists && Checked.TryGetValue(info.FullName, out var kept) && kept.Stamp == stamp)
        {
            return kept.File;
        }
        SvgPictureFile file;
        try
        {
            file = SvgPictureFile.Read(fullPath);
        }
        catch (SvgPictureException e)
        {
            throw new LevelFormatException(e.Path, e.Problem);
        }
        if (info.Exists)
        {
            Checked[info.FullName] = (stamp, file);
        }
        return file;
    }

    private static readonly ConcurrentDictionary<string, ((DateTime WrittenUtc, long Length) Stamp, SvgPictureFile File)> Checked = new(StringComparer.Ordinal);

    /// <summary>A one-pixel texture of a plain colour, for a sheet given as a colour.</summary>
    public static Texture Solid(string name, Color color)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Texture(name, 1, 1, [B(color.R), B(color.G), B(color.B), B(color.A)]);
    }
}
