namespace Plicata.Engine.Rendering;

/// <summary>Turns an SVG file into RGBA pixels (rows from the top, straight alpha) at a size in pixels.</summary>
public interface ISvgRasterizer
{
    /// <summary>The pixels of <paramref name="path"/> scaled to fill width × height; throws naming the file when it cannot be read.</summary>
    byte[] Rasterize(string path, int width, int height);
}
