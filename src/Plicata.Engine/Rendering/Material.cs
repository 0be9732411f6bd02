using System.Numerics;

namespace Plicata.Engine.Rendering;

/// <summary>How a renderer's sprite is shaded: a tint multiplied in and an offset added to texture coordinates.</summary>
public sealed class Material
{
    public Material(string name)
    {
        this.name = name;
    }

    /// <summary>A copy, as a renderer makes for its own instance.</summary>
    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        mainTextureOffset = other.mainTextureOffset;
        mainTexture = other.mainTexture;
    }

    public string name { get; set; }

    public Color color { get; set; } = Color.White;

    /// <summary>Added to texture coordinates; wraps, so 1 is one whole texture width.</summary>
    public Vector2 mainTextureOffset { get; set; }

    /// <summary>Replaces the sprite's texture when set.</summary>
    public Texture? mainTexture { get; set; }
}
