using System.Numerics;

namespace Plicata.Engine.Rendering;

/// <summary>
/// A drawable mesh over a texture: vertices in the sprite's local units (relative to its pivot), one texture
/// coordinate per vertex (0..1, v up from the bottom of the image) and triangles as vertex index triples.
/// A sprite cut from a texture region also knows that region, its pivot and its pixels per unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, Vector2[] vertices, Vector2[] uv, ushort[] triangles)
    {
        if (uv.Length != vertices.Length)
        {
            throw new ArgumentException($"Sprite '{name}' has {vertices.Length} vertices but {uv.Length} texture coordinates.", nameof(uv));
        }
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Sprite '{name}' has {triangles.Length} triangle indices, not a multiple of three.", nameof(triangles));
        }
        foreach (var index in triangles)
        {
            if (index >= vertices.Length)
            {
                throw new ArgumentException($"Sprite '{name}' names vertex {index} of {vertices.Length}.", nameof(triangles));
            }
        }
        this.name = name;
        this.texture = texture;
        this.vertices = vertices;
        this.uv = uv;
        this.triangles = triangles;
        bounds = BoundsOf(vertices);
        pixelsPerUnit = 100f;
        rect = texture != null ? new Rect(0, 0, texture.Width, texture.Height) : new Rect(0, 0, 1, 1);
    }

    public string name { get; }

    public Texture? texture { get; }

    /// <summary>Mesh vertices in local units, relative to the pivot.</summary>
    public Vector2[] vertices { get; }

    public Vector2[] uv { get; }

    public ushort[] triangles { get; }

    /// <summary>The region of the texture the sprite shows, in texture pixels from the bottom-left.</summary>
    public Rect rect { get; private init; }

    /// <summary>The pivot in pixels from the bottom-left of <see cref="rect"/>.</summary>
    public Vector2 pivot { get; private init; }

    /// <summary>How many texture pixels make one local unit.</summary>
    public float pixelsPerUnit { get; private init; }

    /// <summary>The mesh's extent in local units.</summary>
    public Rect bounds { get; }

    /// <summary>
    /// The width of the frame round the texture, in texture pixels on every side, that an image draws unstretched:
    /// with one, the corners keep their size (<see cref="pixelsPerUnit"/> pixels to a unit of the image's rect), the
    /// edges stretch along their length and the middle both ways. 0 stretches the whole sprite.
    /// </summary>
    public float border { get; private init; }

    /// <summary>
    /// A quad over a texture region (pixels from the bottom-left), with its pivot given as a fraction of the region
    /// (0.5, 0.5 is the centre) and sized at <paramref name="pixelsPerUnit"/>.
    /// </summary>
    public static Sprite Create(Texture texture, Rect region, Vector2 pivot01, float pixelsPerUnit = 100f, string? name = null) =>
        Create(texture, region, pivot01, pixelsPerUnit, name, border: 0f);

    private static Sprite Create(Texture texture, Rect region, Vector2 pivot01, float pixelsPerUnit, string? name, float border)
    {
        if (pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Sprite of '{texture.Name}' needs a positive pixels-per-unit, not {pixelsPerUnit}.");
        }
        var w = region.width / pixelsPerUnit;
        var h = region.height / pixelsPerUnit;
        var x0 = -pivot01.X * w;
        var y0 = -pivot01.Y * h;
        var u0 = region.x / texture.Width;
        var v0 = region.y / texture.Height;
        var u1 = region.xMax / texture.Width;
        var v1 = region.yMax / texture.Height;
        Vector2[] vertices = [new(x0, y0), new(x0 + w, y0), new(x0 + w, y0 + h), new(x0, y0 + h)];
        Vector2[] uv = [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)];
        return new Sprite(name ?? texture.Name, texture, vertices, uv, [0, 1, 2, 0, 2, 3])
        {
            rect = region,
            pivot = new Vector2(pivot01.X * region.width, pivot01.Y * region.height),
            pixelsPerUnit = pixelsPerUnit,
            border = border,
        };
    }

    /// <summary>
    /// A quad over the whole texture whose outer <paramref name="border"/> pixels an image draws unstretched, at
    /// <paramref name="pixelsPerUnit"/> pixels to a unit of its rect: one small texture serves a panel of any size.
    /// </summary>
    public static Sprite Sliced(Texture texture, float border, float pixelsPerUnit)
    {
        if (border < 0f || border * 2f > Math.Min(texture.Width, texture.Height))
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite of '{texture.Name}' cannot keep a border of {border} pixels on a texture of {texture.Width} x {texture.Height}.");
        }
        return Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, null, border);
    }

    /// <summary>A quad over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>
    /// A sprite shaped by an outline (any simple polygon, either winding, convex or not), triangulated by ear
    /// clipping; <paramref name="uvOf"/> gives each corner's texture coordinate.
    /// </summary>
    public static Sprite FromPolygon(string name, Texture? texture, Vector2[] outline, Func<Vector2, Vector2> uvOf)
    {
        if (outline.Length < 3)
        {
            throw new ArgumentException($"Sprite '{name}' needs at least three corners.", nameof(outline));
        }
        if (outline.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"Sprite '{name}' has {outline.Length} corners, more than a mesh can index.", nameof(outline));
        }
        var uv = new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++)
        {
            uv[i] = uvOf(outline[i]);
        }
        return new Sprite(name, texture, (Vector2[])outline.Clone(), uv, Triangulate(outline));
    }

    /// <summary>Ear clipping; a degenerate outline falls back to a fan so something is still drawn.</summary>
    internal static ushort[] Triangulate(Vector2[] outline)
    {
        var n = outline.Length;
        var result = new List<ushort>((n - 2) * 3);
        var remaining = new List<int>(n);
        for (var i = 0; i < n; i++)
        {
            remaining.Add(i);
        }
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        var ccw = area >= 0f;
        var guard = n * n;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < remaining.Count; i++)
            {
                var ip = remaining[(i + remaining.Count - 1) % remaining.Count];
                var ic = remaining[i];
                var ix = remaining[(i + 1) % remaining.Count];
                var p = outline[ip];
                var c = outline[ic];
                var x = outline[ix];
                var cross = PlaneTriangle.Cross(c - p, x - c);
                if (ccw ? cross <= 1e-9f : cross >= -1e-9f)
                {
                    continue;
                }
                var inside = false;
                foreach (var other in remaining)
                {
                    if (other != ip && other != ic && other != ix && PlaneTriangle.Contains(outline[other], p, c, x))
                    {
                        inside = true;
                        break;
                    }
                }
                if (inside)
                {
                    continue;
                }
                result.Add((ushort)ip);
                result.Add((ushort)ic);
                result.Add((ushort)ix);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                break;
            }
        }
        if (remaining.Count == 3)
        {
            result.Add((ushort)remaining[0]);
            result.Add((ushort)remaining[1]);
            result.Add((ushort)remaining[2]);
            return [.. result];
        }
        var fan = new ushort[(n - 2) * 3];
        for (var i = 0; i < n - 2; i++)
        {
            fan[i * 3] = 0;
            fan[i * 3 + 1] = (ushort)(i + 1);
            fan[i * 3 + 2] = (ushort)(i + 2);
        }
        return fan;
    }

    private static Rect BoundsOf(Vector2[] vertices)
    {
        if (vertices.Length == 0)
        {
            return default;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
