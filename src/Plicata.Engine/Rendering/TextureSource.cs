namespace Plicata.Engine.Rendering;

/// <summary>Where a texture's pixels come from when the backend first uploads it.</summary>
public enum TextureSource
{
    /// <summary>RGBA bytes held by the texture itself.</summary>
    Pixels,

    /// <summary>A PNG file, decoded by the backend.</summary>
    PngFile,

    /// <summary>An SVG file, rasterized at the texture's width and height.</summary>
    SvgFile,

    /// <summary>No pixels at all: drawn as opaque white (headless runs and placeholders).</summary>
    None,
}
