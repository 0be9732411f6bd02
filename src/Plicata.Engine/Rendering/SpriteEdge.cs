using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Rendering;

/// <summary>
/// Draws an edge round a sprite renderer's mesh outline: a soft shadow and an underlay beneath the sprite, and a
/// two-tone outline (an inner line and an outer halo) above it, all in the sprite's own sorting place. A sprite that
/// matches its background stays readable on light and dark backgrounds alike, because one of the two tones always
/// stands against what lies behind; the underlay lets a sprite made translucent show it plainly even there.
/// Widths and dilations are in the target's local units; the shadow's offset is in world units, so it falls the same
/// way on the screen however the sprite turns. Nothing is drawn while the target is disabled or has no sprite.
/// The sprite's vertices are read as its outline, in order, as they are for meshes made from outlines.
/// </summary>
public class SpriteEdge : Component
{
    /// <summary>How many dilated copies make up the shadow's soft fall-off.</summary>
    public const int ShadowLayers = 3;

    public SpriteRenderer? target;

    public Color outlineColor = new(0.15f, 0.17f, 0.24f, 1f);

    public float outlineWidth = 0.03f;

    public Color haloColor = new(1f, 1f, 1f, 0.95f);

    public float haloWidth = 0.02f;

    /// <summary>The colour of the whole shadow; its alpha is spread over the layers.</summary>
    public Color shadowColor = new(0f, 0f, 0f, 0.3f);

    public Vector2 shadowOffset = new(0.03f, -0.05f);

    /// <summary>How far the outermost shadow layer reaches beyond the sprite's edge, before the offset.</summary>
    public float shadowSoftness = 0.08f;

    /// <summary>Fills the sprite's shape beneath it; clear draws nothing.</summary>
    public Color underlayColor = Color.Clear;

    // The meshes drawn now and the outline they were made round; looked up again only when the outline or a width
    // changes. They are shared (see Shared) and only read.
    [NonSerialized] private EdgeMeshes? _meshes;
    [NonSerialized] private Vector2[]? _meshesFor;

    /// <summary>The meshes <see cref="EnsureMeshes"/> found last; null until then.</summary>
    internal EdgeMeshes? Meshes => _meshes;

    /// <summary>True when the target would draw this frame, so the edge should too.</summary>
    internal bool ShouldDraw => enabled && target != null && !target.IsDestroyed && target.enabled && target.sceneObject.activeInHierarchy && target.sprite != null;

    /// <summary>Brings the meshes up to date with the target's sprite and the widths; false when there is no outline to draw.</summary>
    internal bool EnsureMeshes()
    {
        var sprite = target?.sprite;
        var outline = sprite?.vertices;
        if (sprite == null || outline == null || outline.Length < 3)
        {
            return false;
        }
        if (_meshes is not { } kept || !ReferenceEquals(outline, _meshesFor) || !kept.Fits(outlineWidth, haloWidth, shadowSoftness))
        {
            _meshes = MeshesFor(outline, outlineWidth, haloWidth, shadowSoftness);
            _meshesFor = outline;
        }
        return true;
    }

    /// <summary>
    /// Builds the meshes now for the sprite and widths the edge has, so that its first drawn frame only looks them up:
    /// a level's templates do this as they are built, and every copy of them then shares what was built.
    /// </summary>
    public void PrepareMeshes() => EnsureMeshes();

    /// <summary>
    /// The meshes round one outline at one set of widths: the ring of the outline and its two offsets, the bands of the
    /// line and the halo across it, the shadow's layers. The triangles and the zero UVs depend on the vertex count alone.
    /// </summary>
    internal sealed record EdgeMeshes(float Outline, float Halo, float Softness, Vector2[] Ring, ushort[] OutlineTriangles,
        ushort[] HaloTriangles, Vector2[][] Shadow, Vector2[] ZeroUv)
    {
        public bool Fits(float outline, float halo, float softness) => Outline == outline && Halo == halo && Softness == softness;
    }

    // Keyed by the outline array itself, so an entry lives as long as the sprite that owns the outline. Each outline
    // keeps the few width sets it is drawn with (plain, high contrast, the hint's two beats).
    private static readonly ConditionalWeakTable<Vector2[], List<EdgeMeshes>> Shared = new();
    private const int WidthSetsKept = 6;

    private static readonly ConcurrentDictionary<int, (ushort[] Outline, ushort[] Halo, Vector2[] ZeroUv)> ByCount = new();

    private static EdgeMeshes MeshesFor(Vector2[] outline, float inner, float halo, float softness)
    {
        var sets = Shared.GetValue(outline, static _ => []);
        lock (sets)
        {
            foreach (var set in sets)
            {
                if (set.Fits(inner, halo, softness))
                {
                    return set;
                }
            }
            var built = Build(outline, inner, halo, softness);
            if (sets.Count == WidthSetsKept)
            {
                sets.RemoveAt(0);
            }
            sets.Add(built);
            return built;
        }
    }

    private static EdgeMeshes Build(Vector2[] outline, float inner, float halo, float softness)
    {
        var n = outline.Length;
        var sign = SignedArea(outline) >= 0f ? 1f : -1f;
        var outer = inner + halo;
        var ring = new Vector2[n * 3];
        for (var i = 0; i < n; i++)
        {
            ring[i] = outline[i];
            ring[n + i] = Offset(outline, i, inner, sign);
            ring[2 * n + i] = Offset(outline, i, outer, sign);
        }
        var shadow = new Vector2[ShadowLayers][];
        for (var k = 0; k < ShadowLayers; k++)
        {
            // Each layer reaches a little further from the sprite's own edge; stacked, they fade out over the softness.
            var reach = softness * (k + 1) / ShadowLayers;
            var layer = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                layer[i] = Offset(outline, i, reach, sign);
            }
            shadow[k] = layer;
        }
        var shared = ByCount.GetOrAdd(n, static count => (Band(count, 0, count), Band(count, count, 2 * count), new Vector2[count * 3]));
        return new EdgeMeshes(inner, halo, softness, ring, shared.Outline, shared.Halo, shadow, shared.ZeroUv);
    }

    private static float SignedArea(Vector2[] p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum / 2f;
    }

    /// <summary>Vertex <paramref name="i"/> moved outward by <paramref name="distance"/>, mitred, the mitre held to three times the distance.</summary>
    private static Vector2 Offset(Vector2[] p, int i, float distance, float sign)
    {
        var n = p.Length;
        var prev = p[(i - 1 + n) % n];
        var at = p[i];
        var next = p[(i + 1) % n];
        var n1 = OutwardNormal(prev, at, sign);
        var n2 = OutwardNormal(at, next, sign);
        var sum = n1 + n2;
        if (sum.LengthSquared() < 1e-8f)
        {
            return at + n1 * distance;
        }
        var bisector = Vector2.Normalize(sum);
        var cos = MathF.Max(Vector2.Dot(bisector, n1), 1f / 3f);
        return at + bisector * (distance / cos);
    }

    private static Vector2 OutwardNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-12f)
        {
            return Vector2.Zero;
        }
        d = Vector2.Normalize(d);
        // Counter-clockwise outlines have the outside on the right of each edge.
        return new Vector2(d.Y, -d.X) * sign;
    }

    /// <summary>The triangles of the band between two rings of the same vertex count.</summary>
    private static ushort[] Band(int n, int innerStart, int outerStart)
    {
        var triangles = new ushort[n * 6];
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var t = i * 6;
            triangles[t] = (ushort)(innerStart + i);
            triangles[t + 1] = (ushort)(outerStart + i);
            triangles[t + 2] = (ushort)(outerStart + j);
            triangles[t + 3] = (ushort)(innerStart + i);
            triangles[t + 4] = (ushort)(outerStart + j);
            triangles[t + 5] = (ushort)(innerStart + j);
        }
        return triangles;
    }
}
