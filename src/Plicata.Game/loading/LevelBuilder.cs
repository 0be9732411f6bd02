using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

/// <summary>
/// Turns a checked level file into a level template by building its scene objects and running the authoring
/// operations on them (plate axes and fold edges, attachment views, carriers and edges), so that the stored
/// data is exactly what play-time code reads.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The sorting order of the picture region that never folds: under every plate.</summary>
    internal const int CenterSortingOrder = -1;

    public static LevelCreator Build(World world, LevelFile file, Func<string, Texture> pictures)
    {
        var finalTexture = pictures(file.Picture);
        var frontTexture = file.FrontPicture != null ? pictures(file.FrontPicture) : PictureLoader.Solid(file.Name + " front", file.FrontColor);
        var size = file.PictureSize;
        var uvOf = (Vector2 p) => new Vector2(p.X / size.X + 0.5f, p.Y / size.Y + 0.5f);

        var root = world.CreateTemplate(file.Name);
        var level = root.AddComponent<LevelCreator>();
        level.fieldOfView = file.FieldOfView;
        level.frame = Frame(file);

        var half = size / 2f;
        Vector2[] rect = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
        var complete = Sprite.FromPolygon(file.Name, finalTexture, rect, uvOf);
        level.completePicture = complete;
        var original = world.CreateObject("original", root.transform).AddComponent<SpriteRenderer>();
        original.sprite = complete;
        original.enabled = false;
        level.originalImg = original;

        var center = world.CreateObject("center", root.transform).AddComponent<SpriteRenderer>();
        center.sprite = Sprite.FromPolygon(file.Name + " center", ReadableOrder.CentreTexture(file, pictures), file.Center, uvOf);
        center.sortingOrder = CenterSortingOrder;
        level.centerImg = center;

        foreach (var entry in file.Plates)
        {
            level.Plates.Add(BuildPlate(world, root, level, entry, frontTexture, finalTexture, uvOf));
        }
        PlateRotation ByDirection(DirectionRotate d) => level.Plates.Find(p => p.Direct == d)!;
        for (var i = 0; i < file.Plates.Count; i++)
        {
            var plate = level.Plates[i];
            plate.PlateCheckEnable = file.Plates[i].PlatesCheckEnable.Select(ByDirection).ToList();
            plate.ListPlateOther = file.Plates[i].OtherPlates.Select(ByDirection).ToList();
        }

        for (var i = 0; i < file.Attachments.Count; i++)
        {
            var entry = file.Attachments[i];
            var centroid = Centroid(entry.Outline);
            var obj = world.CreateObject($"Attachment {i + 1}", root.transform);
            obj.transform.localPosition = new Vector3(centroid, 0f);
            var face = obj.AddComponent<SpriteRenderer>();
            face.sprite = Sprite.FromPolygon(obj.name, frontTexture, Local(entry.Outline, centroid), p => uvOf(p + centroid));
            var attachment = obj.AddComponent<Attachment>();
            attachment.SetInfo(entry.Color);
            // The face shows while the carriers lie flat; SetInfo leaves it off for the editor's preview.
            face.enabled = true;
            // It lies on the board beside its carriers as a piece of the same paper, so it gets the same edge.
            var faceEdge = obj.AddComponent<SpriteEdge>();
            faceEdge.target = face;
            PlateLook.Rest(faceEdge);
            faceEdge.PrepareMeshes();
            attachment.SetPlates(entry.Plates.Select(ByDirection).ToList());
            attachment.SetPoints();
            level.Attachments.Add(new AttachmentInfo { trn = obj.transform, attachment = attachment, Directions = [.. entry.Plates] });
        }

        ReadableOrder.AddShades(world, level, file);

        if (!level.CheckCanCreate())
        {
            throw new LevelFormatException(file.Source, "the level lacks one of its pictures");
        }
        return level;
    }

    /// <summary>The bounds of everything the level shows before a fold: its centre, its plates and its attachments.</summary>
    internal static Rect Frame(LevelFile file)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in file.Center.Concat(file.Plates.SelectMany(e => e.Outline)).Concat(file.Attachments.SelectMany(a => a.Outline)))
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static PlateRotation BuildPlate(World world, SceneObject root, LevelCreator level, LevelFile.PlateEntry entry,
        Texture front, Texture final, Func<Vector2, Vector2> uvOf)
    {
        // The pivot sits on the fold edge, so the plate turns about it and the fold-edge finder starts there.
        var (a, b) = LevelFileReader.FoldEdge(entry.Direction, entry.Outline);
        var pivot = (a + b) / 2f;
        var obj = world.CreateObject("Plate " + entry.Direction, root.transform);
        obj.transform.localPosition = new Vector3(pivot, 0f);
        var group = obj.AddComponent<SortingGroup>();
        var top = obj.AddComponent<SpriteRenderer>();
        var local = Local(entry.Outline, pivot);
        top.sprite = Sprite.FromPolygon(obj.name, front, local, p => uvOf(p + pivot));
        var plate = obj.AddComponent<PlateRotation>();
        plate.Direct = entry.Direction;
        plate.Index = entry.Index;
        plate.sortingGroup = group;
        plate.SpriteRenderTop = top;
        var look = obj.AddComponent<SpriteEdge>();
        look.target = top;
        PlateLook.Rest(look);
        // Built behind the splash: the level's copies share these meshes, so a swap in play makes none.
        look.PrepareMeshes();
        plate.edge = look;

        // The folded side shows the final picture at each point's mirror image across the fold edge, so that
        // after the half turn every point lands where the picture has it, the right way round.
        var edge = Vector2.Normalize(b - a);
        Vector2 Mirror(Vector2 world)
        {
            var d = world - a;
            var along = Vector2.Dot(d, edge) * edge;
            return a + 2f * along - d;
        }
        var back = world.CreateObject("picture", obj.transform).AddComponent<SpriteRenderer>();
        back.sprite = Sprite.FromPolygon(obj.name + " back", final, local, p => uvOf(Mirror(p + pivot)));
        back.enabled = false;
        plate.SpriteRenderBottom = back;
        plate.SetPicture(obj.transform);

        var info = new PieceInfo
        {
            pieceTrans = obj.transform,
            Index = entry.Index,
            PlateRotation = plate,
            Direct = entry.Direction,
            OtherPlates = [.. entry.OtherPlates],
            PlatesCheckEnable = [.. entry.PlatesCheckEnable],
        };
        plate.SetInfo(info);
        plate.SetPoints();
        level.pieceList.Add(info);
        return plate;
    }

    private static Vector2[] Local(Vector2[] outline, Vector2 origin) => outline.Select(p => p - origin).ToArray();

    private static Vector2 Centroid(Vector2[] outline)
    {
        var sum = Vector2.Zero;
        foreach (var p in outline)
        {
            sum += p;
        }
        return sum / outline.Length;
    }
}
