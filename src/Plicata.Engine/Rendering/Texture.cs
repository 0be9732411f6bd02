namespace Plicata.Engine.Rendering;

/// <summary>
/// An image in memory: width and height in pixels and, when it was made here rather than by the backend, its
/// pixels as RGBA bytes, rows from the top. The backend uploads it the first time it is drawn.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (rgba != null && rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' has {rgba.Length} bytes, not {width} × {height} × 4.", nameof(rgba));
        }
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, rows from the top; null for a texture the backend loads itself.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Slot for the backend's own handle of the uploaded texture.</summary>
    public object? BackendHandle { get; set; }
}
