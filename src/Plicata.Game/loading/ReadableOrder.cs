using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;

/// <summary>
/// What makes the solving order readable on the board. Where two folded plates overlap and the completion test
/// orders them, the plate that belongs underneath gets a patch of shadowed paper on its folded side over the
/// shared part: hidden when the order is right, plainly out of place when that plate ends up on top. The centre
/// shows a muted copy of the picture, so each fold visibly brings colour.
/// </summary>
public static class ReadableOrder
{
    /// <summary>The name of a shade patch's scene object, a child of the plate.</summary>
    public const string ShadeName = "shade";

    /// <summary>A shade draws over its plate's folded picture and under the attachments riding on it.</summary>
    public const int ShadeSortingOrder = 1;

    /// <summary>How dark the paper shade is against the front colour.</summary>
    public const float ShadeFactor = 0.82f;

    /// <summary>The paper used when the front is a picture rather than a colour.</summary>
    public static readonly Color PaperShade = new(0.80f, 0.77f, 0.71f, 1f);

    /// <summary>The centre's texture: the muted copy of the picture.</summary>
    public static Texture CentreTexture(LevelFile file, Func<string, Texture> pictures) => pictures(MutedPicture.PathFor(file.Picture));

    /// <summary>The plate's folded footprint: its outline mirrored across its fold edge, in level space.</summary>
    public static Vector2[] FoldedFootprint(LevelFile.PlateEntry plate)
    {
        var (a, b) = LevelFileReader.FoldEdge(plate.Direction, plate.Outline);
        return plate.Outline.Select(p => ConvexClip.Mirror(p, a, b)).ToArray();
    }

    /// <summary>True when the completion test orders the two plates: one lists the other and their indices differ.</summary>
    public static bool Ordered(LevelFile.PlateEntry p, LevelFile.PlateEntry q) =>
        p.Index != q.Index && (p.OtherPlates.Contains(q.Direction) || q.OtherPlates.Contains(p.Direction));

    /// <summary>For each plate, in file order, the parts of its footprint that plates ordered above it cover.</summary>
    public static List<Vector2[]>[] SharedRegions(LevelFile file)
    {
        var footprints = file.Plates.Select(FoldedFootprint).ToArray();
        var result = new List<Vector2[]>[file.Plates.Count];
        for (var i = 0; i < file.Plates.Count; i++)
        {
            result[i] = [];
            for (var j = 0; j < file.Plates.Count; j++)
            {
                var p = file.Plates[i];
                var q = file.Plates[j];
                if (i == j || q.Index <= p.Index || !Ordered(p, q))
                {
                    continue;
                }
                var shared = ConvexClip.Intersect(footprints[i], footprints[j]);
                if (shared.Length >= 3 && ConvexClip.Area(shared) > ConvexClip.MinimumArea)
                {
                    result[i].Add(shared);
                }
            }
        }
        return result;
    }

    /// <summary>Adds the shade patches to the built plates (same order as the file's plates).</summary>
    public static void AddShades(World world, LevelCreator level, LevelFile file)
    {
        var regions = SharedRegions(file);
        var colour = ShadeOf(file);
        var texture = PictureLoader.Solid(file.Name + " shade", colour);
        for (var i = 0; i < file.Plates.Count; i++)
        {
            var plate = level.Plates[i];
            var (a, b) = LevelFileReader.FoldEdge(file.Plates[i].Direction, file.Plates[i].Outline);
            var pivot = (a + b) / 2f;
            foreach (var shared in regions[i])
            {
                // Drawn on the folded side, so each corner goes where the half turn will carry it from.
                var local = shared.Select(p => ConvexClip.Mirror(p, a, b) - pivot).ToArray();
                var renderer = world.CreateObject(ShadeName, plate.transform).AddComponent<SpriteRenderer>();
                renderer.sprite = Sprite.FromPolygon(plate.name + " shade", texture, local, _ => new Vector2(0.5f, 0.5f));
                renderer.sortingOrder = ShadeSortingOrder;
                renderer.enabled = false;
            }
        }
    }

    /// <summary>The shade's colour: the front colour darkened, or a paper tone for a front picture.</summary>
    public static Color ShadeOf(LevelFile file) => file.FrontPicture != null
        ? PaperShade
        : new Color(file.FrontColor.R * ShadeFactor, file.FrontColor.G * ShadeFactor, file.FrontColor.B * ShadeFactor, 1f);
}
