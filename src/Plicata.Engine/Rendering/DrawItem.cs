using System.Numerics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Rendering;

/// <summary>
/// One thing to draw this frame. Meshes (the scene's sprites and masks) are in local units with
/// <see cref="Transform"/> taking them to world space; everything else is already in window pixels, y down from the
/// top-left. Texture coordinates have v up from the bottom of the image. A null texture draws opaque white.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;

    public DrawLayer Layer;

    /// <summary>The component that asked for the item (a renderer, mask, graphic, particle effect), for tests and tools.</summary>
    public Component? Source;

    public Texture? Texture;

    /// <summary>The final colour every vertex is multiplied by, alpha included.</summary>
    public Color Color;

    /// <summary>Mesh: local units to world space, flips and pivot already applied.</summary>
    public Matrix4x4 Transform;

    public Vector2[]? Vertices;

    public Vector2[]? Uv;

    public ushort[]? Triangles;

    /// <summary>Added to every texture coordinate; the texture wraps.</summary>
    public Vector2 UvOffset;

    /// <summary>Mesh: the masks it interacts with (0 is the scope outside every sorting group).</summary>
    public int MaskScope;

    public SpriteMaskInteraction MaskInteraction;

    /// <summary>Mask meshes: texels below this alpha are not part of the shape.</summary>
    public float AlphaCutoff;

    public int SortingGroupOrder;

    public int SortingOrder;

    public long CreationIndex;

    /// <summary>Quad corners in window pixels: the source's bottom-left, bottom-right, top-right, top-left.</summary>
    public Vector2 P0;

    public Vector2 P1;

    public Vector2 P2;

    public Vector2 P3;

    /// <summary>Quad: the texture region, 0..1 with v up; also the region a tiled quad repeats.</summary>
    public Rect UvRect;

    /// <summary>Text and icon labels.</summary>
    public string? Text;

    public Font? Font;

    /// <summary>Text height in window pixels.</summary>
    public float FontSize;

    public TextAnchor Alignment;

    /// <summary>Text: the rectangle's size in window pixels; it is placed with its top-left corner at <see cref="P3"/>.</summary>
    public Vector2 Size;

    /// <summary>Text: clockwise turn on the screen in degrees about <see cref="P3"/>.</summary>
    public float Rotation;

    /// <summary>Lines: width in pixels; discs and icons: radius in pixels.</summary>
    public float Width;
}
