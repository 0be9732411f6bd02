using System.Numerics;

namespace Plicata.Engine.Rendering;

/// <summary>
/// A drawable mesh over a texture: vertices in the sprite's local units (relative to its pivot), one texture
/// coordinate per vertex (0..1, v up from the bottom) and triangles as vertex index triples.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, Vector2[] vertices, Vector2[] uv, ushort[] triangles)
    {
        if (uv.Length != vertices.Length)
        {
            throw new ArgumentException($"Sprite '{name}' has {vertices.Length} vertices but {uv.Length} texture coordinates.", nameof(uv));
        }
        this.name = name;
        this.texture = texture;
        this.vertices = vertices;
        this.uv = uv;
        this.triangles = triangles;
    }

    public string name { get; }

    public Texture? texture { get; }

    /// <summary>Mesh vertices in local units.</summary>
    public Vector2[] vertices { get; }

    public Vector2[] uv { get; }

    public ushort[] triangles { get; }

    /// <summary>A convex outline as a triangle fan; <paramref name="uvOf"/> gives each corner's texture coordinate.</summary>
    public static Sprite FromPolygon(string name, Texture? texture, Vector2[] outline, Func<Vector2, Vector2> uvOf)
    {
        if (outline.Length < 3)
        {
            throw new ArgumentException($"Sprite '{name}' needs at least three corners.", nameof(outline));
        }
        var uv = new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++)
        {
            uv[i] = uvOf(outline[i]);
        }
        var triangles = new ushort[(outline.Length - 2) * 3];
        for (var i = 0; i < outline.Length - 2; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = (ushort)(i + 1);
            triangles[i * 3 + 2] = (ushort)(i + 2);
        }
        return new Sprite(name, texture, (Vector2[])outline.Clone(), uv, triangles);
    }
}
